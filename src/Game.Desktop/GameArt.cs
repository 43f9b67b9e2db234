using Engine;
using Engine.Art;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// The game's art at start-up: the art list beside the executable opened as the pool's atlas, its frames
/// handed to the UI for buttons and panels, and the display font for Latin titles, buttons and numbers. The
/// pages are painted on a worker thread on a first start and read from the data folder's cache after.
/// </summary>
public static class GameArt
{
    /// <summary>The folder of the art beside the executable.</summary>
    public static string ArtFolder => Path.Combine(AppContext.BaseDirectory, "Art");

    /// <summary>The cache of painted pages in the user's data folder.</summary>
    public static string CacheFolder => Path.Combine(LocalStorage.Current.Folder, "art");

    /// <summary>The art opened for that host, or null (with a warning) when the art folder is missing or bad.</summary>
    public static ArtAtlas? Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArtAtlas art;
        try
        {
            art = ArtAtlas.Open(ArtFolder, CacheFolder, "Art");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"art: {ArtFolder} could not be read ({e.Message}); pictures are left out");
            return null;
        }

        JxObjectPool.SharedAtlas = art.Atlas;
        if (JxObjectPool.Static is { } pool)
        {
            pool.spriteAtlas = art.Atlas;
        }

        var ui = UISystem.For(host);
        ui.Frames = new UIFrames
        {
            Panel = art.Atlas.GetSprite("frame_panel"),
            Button = art.Atlas.GetSprite("frame_button"),
            ButtonPressed = art.Atlas.GetSprite("frame_button_pressed"),
            ButtonDisabled = art.Atlas.GetSprite("frame_button_disabled"),
            Radius = FrameRadius,
        };

        // Headless hosts draw nothing: their pages are never painted.
        if (!ui.Backend.IsHeadless)
        {
            art.PrepareInBackground();
            try
            {
                ui.DisplayFont = art.DisplayFontFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.LogWarning($"art: the display font could not be unpacked ({e.Message}); titles keep the default font");
            }
        }

        return art;
    }

    // The corner radius of the frames' pictures (Art/frames/panel.svg and button.svg) in texels.
    private const float FrameRadius = 16f;
}
