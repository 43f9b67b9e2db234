/*
 * Drives the services demo scene through a real TestHost with a headless renderer. One test
 * replays scripted taps through sign-in, advert, purchase and push, and checks the overlay and the
 * demo's log between stretches of frames. The other calls the demo directly and closes an advert
 * early. Both keep service data in a temporary folder that Dispose removes.
 */
using Engine.Demo;
using Engine.Graphics;
using Engine.Input;
using Engine.Services;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Services;

[Tier(TestTier.Host)]
public sealed class ServicesDemoTests : IDisposable
{
    /// <summary>
    /// The test class is created anew for each test, so each one gets its own folder and sees no
    /// data from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "svc-demo-" + Guid.NewGuid().ToString("N"));

    /// <summary>Sign in (yes to the account question), watch the advert to its end, buy a pack through the dialog, push a message.</summary>
    public const string Script = """
        units design
        10 tap 360 300
        15 tap 500 780
        20 tap 360 630
        120 tap 360 740
        140 tap 500 780
        160 tap 360 850
        """;

    [Fact]
    public void ScriptedClicksSignInWatchTheAdvertBuyAndPush()
    {
        using var t = new TestHost();
        t.Host.AddSystem(new InputSystem(ScriptedInputSource.Parse(Script)));
        t.Host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        // The advert lasts one second so that it has ended before the script's tap at frame 120.
        var demo = ServicesDemoScene.Build(t.Host, new ServiceSettings { DataFolder = folder, AdvertSeconds = 1f });

        // The checks fall between the taps, at frames 60, 120, 130, 165 and 185. At 60 the taps at
        // 10, 15 and 20 have signed in and opened the advert; at 130 the tap at 120 has opened the
        // purchase dialog. Moving a tap means moving these counts too.
        t.Frames(60);
        Assert.True(demo.Services.PlayGames.IsAuthenticated);
        Assert.True(demo.Overlay.IsShowingModal);
        t.Frames(60);
        Assert.Contains("Reward paid (1 so far)", demo.Log);
        Assert.False(demo.Overlay.IsShowingModal);
        t.Frames(10);
        Assert.True(demo.Overlay.IsShowingModal);
        t.Frames(35);
        Assert.Contains("Bought gem_01: 100 gems", demo.Log);
        // A bought pack must also be confirmed, or the store would hand it out again at the next
        // start.
        Assert.Empty(demo.Services.Store.Pending);
        t.Frames(20);
        Assert.Contains(demo.Overlay.GetComponentsInChildren<Engine.UI.Text>(), x => x.text.Contains("daily gift", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingTheAdvertEarlyPaysNothing()
    {
        using var t = new TestHost();
        t.Host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        var demo = ServicesDemoScene.Build(t.Host, new ServiceSettings { DataFolder = folder, AdvertSeconds = 5f });
        t.Frames(5);
        demo.WatchRewarded();
        t.Frames(30);
        // Shows that the advert is still well short of its end, so the close below really is an
        // early one.
        Assert.True(demo.Overlay.CountdownLeft > 3f);
        Assert.True(demo.Overlay.PressButton("Close"));
        t.Frames(5);
        Assert.DoesNotContain(demo.Log, l => l.StartsWith("Reward", StringComparison.Ordinal));
        Assert.Contains("Advert closed", demo.Log);
    }

    /// <summary>
    /// A failed clean-up must not fail the test. A folder that was never created also lands in the
    /// catch, since DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
