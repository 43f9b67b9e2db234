using Engine;
using GameServer;

namespace Game.Desktop;

/// <summary>The game's own server while it starts on a worker thread, and its stop when the game quits.</summary>
internal sealed class LocalServerStart(Task<GameServerHost> starting, bool failItemConfirmations) : IDisposable
{
    /// <summary>The program's exit code when the server could not start.</summary>
    public const int StartFailedExitCode = 7;

    private bool finished;

    public Task<GameServerHost> Starting => starting;

    /// <summary>
    /// Main thread, once a frame: true once the server runs and the configuration points at it. A failed start
    /// is one line and the game's exit code, and the boot never goes on.
    /// </summary>
    public bool TryFinish(EngineHost game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (finished)
        {
            return true;
        }

        if (!starting.IsCompleted)
        {
            return false;
        }

        if (!starting.IsCompletedSuccessfully)
        {
            var reason = starting.Exception?.GetBaseException().Message ?? "cancelled";
            Console.Error.WriteLine($"error: the game server did not start: {reason}");
            game.RequestQuit(StartFailedExitCode);
            return false;
        }

        Apply(starting.Result);
        finished = true;
        return true;
    }

    /// <summary>Points the client's hosts, pinned key and trust anchor at the running server.</summary>
    private void Apply(GameServerHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (failItemConfirmations)
        {
            // Development: every confirmation fails, to see the item-action network popup.
            host.Faults.Seeded("/item", GameServer.Faults.FailureKind.ErrorBefore, 1, 0);
        }

        var address = host.BaseAddress.ToString();
        AppConfig.Current = AppConfig.Current.With(
        [
            new(LocalGameServer.GameHostSetting, address),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", host.PublicKey),

            // The board check and picture downloads keep the standard validation, with this certificate as an extra root.
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(host.Certificate.RawData)),
        ]);
        Debug.Log($"game server running in this process at {address}");
    }

    /// <summary>Stops the server, waiting for a start still under way so its port and database are closed too.</summary>
    public void Dispose()
    {
        try
        {
            starting.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        starting.Result.StopAsync().GetAwaiter().GetResult();
    }
}
