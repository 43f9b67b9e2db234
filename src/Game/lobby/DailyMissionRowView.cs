using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>The scene objects of one mission's row on the mission tab.</summary>
public sealed class DailyMissionRowView
{
    public Text? explanation;
    public GameObject? goldIcon;
    public GameObject? gemIcon;
    public Text? amount;

    /// <summary>The "+n" that rises from the reward when it is paid.</summary>
    public Text? effectText;
    public GameObject? textEffect;
    public TweenPosition? rewardPosition;
    public TweenAlpha? rewardAlpha;
    public GameObject? completeEffect;
    public TweenAlpha? completeAlpha;
    public Image? progressBar;
    public Text? current;
    public Text? total;

    /// <summary>None for the all-clear mission, which the player cannot go and do.</summary>
    public Button? go;
    public Button? get;
    public GameObject? completeMark;
}
