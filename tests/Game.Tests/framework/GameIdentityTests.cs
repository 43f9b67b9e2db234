/*
 * Checks that GameIdentity.Register puts the game's names and sizes into the engine's process-wide
 * settings, which the tests read back through engine types. Each test calls Register itself, so
 * none relies on another running first, and Register must tolerate repeated calls.
 */
using Engine;
using Engine.Raylib;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Pure)]
public sealed class GameIdentityTests
{
    [Theory]
    [InlineData(8, "ground_touch")]
    [InlineData(9, "unit")]
    [InlineData(10, "enemy")]
    [InlineData(11, "wall")]
    [InlineData(12, "wall_far")]
    [InlineData(14, "level")]
    [InlineData(15, "ground")]
    [InlineData(16, "MagicBox")]
    public void The_game_names_its_layers(int layer, string name)
    {
        GameIdentity.Register();

        Assert.Equal(layer, LayerMask.NameToLayer(name));
        Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void The_window_title_data_folder_and_settings_prefix_are_the_games()
    {
        GameIdentity.Register();

        Assert.Equal("Rampart Knights", new AppOptions().Title);
        Assert.Equal("RAMPART_DATA_HOME", LocalStorage.FolderVariable);
        Assert.Equal("RAMPART_", AppConfig.EnvironmentPrefix);
        // Layer 13 is the gap between 12 and 14, and an unnamed layer must give an empty string.
        Assert.Equal("", LayerMask.LayerToName(13));
        Assert.Equal("", LayerMask.LayerToName(20));
    }

    [Fact]
    public void The_engine_lays_out_in_the_games_portrait_design_and_finds_its_data_folder()
    {
        GameIdentity.Register();

        Assert.Equal((720f, 1280f), AppIdentity.DesignSize);
        // 540x960 is 720x1280 scaled by 0.75, so the proportions match exactly.
        Assert.Equal(new Engine.Graphics.Letterbox(540, 960, 720f, 1280f), Engine.Graphics.Letterbox.For(540, 960));
        Assert.Equal("Data", AppIdentity.DataFolderName);
        // Resources.Root is the failure message, showing which folder was searched.
        Assert.True(File.Exists(Path.Combine(Resources.Root, "Data", "stage.csv")), Resources.Root);
    }
}
