/*
 * Builds the configuration, starts the host, prints what a client or developer needs to connect,
 * then waits until the host stops or a signal arrives. Leaving Main disposes the signal
 * registrations first and the host last.
 */
using System.Runtime.InteropServices;
using GameServer.Board;

namespace GameServer;

/// <summary>Runs the game server alone: its address, the client's key and the development key go to the console.</summary>
internal static class Program
{
    private static async Task Main(string[] args)
    {
        // Later sources win: command line over environment over file.
        // RAMPART_GameServer__Port=5000 sets GameServer:Port, as the prefix is stripped and the
        // double underscore becomes a colon.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "gameserver.json"), optional: true)
            .AddEnvironmentVariables("RAMPART_")
            .AddCommandLine(args)
            .Build();
        var options = ServerOptions.FromConfiguration(configuration);
        await using var host = await GameServerHost.StartAsync(options);
        Console.WriteLine($"game server: {host.BaseAddress}");
        Console.WriteLine($"board:       {host.BaseAddress.ToString().TrimEnd('/')}{BoardService.BasePaths[0]}");
        Console.WriteLine($"PUB_KEY:     {host.PublicKey}");
        if (string.IsNullOrWhiteSpace(options.ServicesPublicKey))
        {
            Console.WriteLine("stand-ins:   GameServer:ServicesPublicKey is empty: platform sign-ins and gem packs are refused");
        }
        if (host.DevKey is { } key)
        {
            Console.WriteLine($"dev control: {host.BaseAddress}dev/control (header X-Dev-Key: {key})");
        }

        Console.WriteLine("Ctrl+C stops it.");
        var quit = new TaskCompletionSource();
        void Quit(PosixSignalContext context)
        {
            // Cancels the default termination, so that Main can return and dispose the host.
            context.Cancel = true;
            // TrySetResult tolerates a second signal, where SetResult would throw.
            quit.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        await Task.WhenAny(host.Stopped, quit.Task);
    }
}
