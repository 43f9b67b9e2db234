using Engine;
using Engine.UI;

namespace Game;

/// <summary>A skill-use guide; the game master writes the skill's gem price into it.</summary>
public class KvUITipSkill : Behaviour
{
    public Text? payGem;
}
