namespace Game;

/// <summary>The recall tip: the finger presses and swipes down, the way the knights are called back.</summary>
public class KvUITipRecall : KvUITipFinger
{
    protected override float SlideSign => -1f;

    protected override float PressSeconds => 0.75f;
}
