/*
 * Checks how the battle light turns its stored shadow option into light and tile settings, and how
 * a change is saved and announced. Each test points LocalStorage at a folder of its own, then
 * Build wires a light, its control and one tile. Any stored preference must be written before
 * Build, since the control picks it up while it starts.
 */
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The battle light's real-time shadow option and its preference.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvLightControlTests : GameStaticsTest, IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so a preference saved by one test cannot
    /// reach another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-light-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;

    public KvLightControlTests() => storage = LocalStorage.Use(new LocalStorage(folder));

    /// <summary>
    /// Re-implementing the interface makes a call through IDisposable land here. The plain
    /// Dispose() inside binds to the inherited method, so it does not recurse. The folder goes
    /// last, after the storage using it has been released.
    /// </summary>
    void IDisposable.Dispose()
    {
        storage.Dispose();
        Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_stored_option_reads_as_on_only_when_it_is_1(int? stored, bool on)
    {
        // Null leaves the key out, which reads as on. The value 2 reads as off, so the rule is
        // "equals 1" and not "is not 0".
        if (stored is { } value)
        {
            PlayerPrefs.SetInt(KvLightControl.PrefKey, value);
        }

        var (light, control, tile) = Build();

        Assert.Equal(on, control.enableRTShadow);
        Assert.Equal(on ? LightShadows.Hard : LightShadows.None, light.shadows);
        Assert.Equal(on, tile.receiveShadows);
        Assert.Same(control, KvLightControl.Static);
    }

    [Fact]
    public void Switching_to_the_current_value_writes_and_raises_nothing_and_a_change_does_both()
    {
        var (light, control, tile) = Build();
        var ear = LootEar.Listen();

        // The option is on by default, so this asks for no change; the missing key also shows that
        // starting up does not write the default.
        control.EnableRTShadow(true);
        Assert.False(PlayerPrefs.HasKey(KvLightControl.PrefKey));
        Assert.Empty(ear.heard);

        control.EnableRTShadow(false);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(KvLightControl.PrefKey, -1));
        Assert.Equal(["shadow False"], ear.heard);
        Assert.Equal(LightShadows.None, light.shadows);
        Assert.False(tile.receiveShadows);

        EngineObject.Destroy(control.gameObject);
        // Destruction takes effect with the frame, after which the static reference must be
        // cleared.
        host.Step(0.02f);
        Assert.Null(KvLightControl.Static);
    }

    [Fact]
    public void The_quality_manager_follows_the_light_controls_option()
    {
        var (_, control, _) = Build();
        var fancy = new GameObject("fancy");
        var go = new GameObject("quality");
        // Kept inactive while the array is filled, so the manager sees the object when it wakes.
        go.SetActive(false);
        go.AddComponent<GraphicQualityMgr>().m_arrObject_OffWhenLow = [fancy];
        go.SetActive(true);
        Assert.True(fancy.activeSelf);

        control.EnableRTShadow(false);
        // The manager is told by this event to look at the option again.
        JxEventListener.Broadcast("EVENT_GRAPHIC_OPTION_CHANGED");

        Assert.False(fancy.activeSelf);
    }

    private (Light Light, KvLightControl Control, MeshRenderer Tile) Build()
    {
        host.MakeCurrent();
        var tile = MeshRenderer.AddTo(new GameObject("tile"), PrimitiveType.Plane, Color.white);
        var go = new GameObject("light");
        // The same order matters here: the light and tiles are assigned before activation, so the
        // control finds both when it wakes.
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        var control = go.AddComponent<KvLightControl>();
        control.lightMain = light;
        control.arrayTiles = [tile];
        go.SetActive(true);
        host.Step(0.02f);
        return (light, control, tile);
    }
}
