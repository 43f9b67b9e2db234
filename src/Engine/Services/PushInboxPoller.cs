namespace Engine.Services;

/// <summary>Looks into the push inbox folder once a second of real time, so dropped message files arrive without anyone asking.</summary>
internal sealed class PushInboxPoller(PushStandIn push) : IEngineSystem
{
    private const double IntervalSeconds = 1.0;
    private double next;

    void IEngineSystem.OnFrameEnd(EngineHost host)
    {
        var now = host.TimeState.UnscaledTime;
        if (now < next)
        {
            return;
        }

        next = now + IntervalSeconds;
        push.PollInbox();
    }
}
