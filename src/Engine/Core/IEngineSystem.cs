namespace Engine;

/// <summary>An engine subsystem (input, physics, tweens, drawing, scenes) plugged into the frame loop. Every method has an empty default.</summary>
public interface IEngineSystem
{
    /// <summary>Run order among systems at each stage; lower first.</summary>
    int Order => 0;

    /// <summary>Frame start: poll input.</summary>
    void OnFrameStart(EngineHost host)
    {
    }

    /// <summary>One physics step, after the fixed updates.</summary>
    void OnFixedStep(EngineHost host, float step)
    {
    }

    /// <summary>After the late updates: advance tweens and animations.</summary>
    void OnLateFrame(EngineHost host)
    {
    }

    /// <summary>Draw the frame.</summary>
    void OnRender(EngineHost host)
    {
    }

    /// <summary>Frame end, after destroyed objects are gone: apply scene loads.</summary>
    void OnFrameEnd(EngineHost host)
    {
    }

    /// <summary>A component is being destroyed (physics and UI forget it).</summary>
    void OnComponentDestroyed(Component component)
    {
    }

    /// <summary>The host is shutting down.</summary>
    void OnShutdown(EngineHost host)
    {
    }
}
