using Engine;

namespace Game.Tests.Window;

/// <summary>
/// What a window test of the whole game starts from: fresh statics, its own data folder, no board service
/// (the start-up goes straight on, as a bare host does) and the offline sign-in; all put back on dispose.
/// </summary>
internal sealed class OfflineGameStart : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-window-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    public OfflineGameStart()
    {
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        AppConfig.Current = config.With([new("Server:ReleaseBoardHost", ""), new(KvGameMaster.NoticesSetting, "false")]);
        GameScenes.placeSignIn = GameScenes.PlaceOfflineSignIn;
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        GameStatics.Reset();
        storage.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
