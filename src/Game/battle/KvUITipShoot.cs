namespace Game;

/// <summary>The drag tip: the finger presses at the launcher and slides up, the way a shot is aimed.</summary>
public class KvUITipShoot : KvUITipFinger
{
    protected override float SlideSign => 1f;

    protected override float PressSeconds => 0.65f;
}
