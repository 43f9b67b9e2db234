using System.Numerics;
using Engine.Graphics;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a UI of a given window size and a scripted pointer.</summary>
internal sealed class UIFixture : IDisposable
{
    private readonly TestHost test = new();

    public UIFixture(int windowWidth = 540, int windowHeight = 960)
    {
        Backend = new HeadlessRenderBackend(windowWidth, windowHeight);
        UI = Host.AddSystem(new UISystem(Backend));
        UI.PointerSource = Pointer;
    }

    public EngineHost Host => test.Host;

    public HeadlessRenderBackend Backend { get; }

    public UISystem UI { get; }

    public ScriptedPointer Pointer { get; } = new();

    public void Frames(int n = 1) => test.Frames(n);

    /// <summary>Presses at a design point, holds a frame, releases, and steps past the release.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Press(at);
        Frames();
        Pointer.Release();
        Frames();
    }

    public void Dispose() => test.Dispose();
}

/// <summary>A screen behaviour with a click handler bound by name.</summary>
internal sealed class ClickRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    private void ON_CLICK_OK() => Calls.Add("ok");

    private void ON_CLICK_ITEM(int index) => Calls.Add($"item {index}");

    private void OnToggle(bool on) => Calls.Add($"toggle {on}");
}
