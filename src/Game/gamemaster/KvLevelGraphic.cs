using Engine;

namespace Game;

/// <summary>A level graphic of one stage theme: while shown, the field's floor wears the theme's colours.</summary>
public sealed class KvLevelGraphic : Behaviour
{
    public BattleScene? field;

    public int theme;

    protected override void OnEnable()
    {
        if (field)
        {
            field!.ApplyTheme(theme);
        }
    }
}
