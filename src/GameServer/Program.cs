using GameServer;

// Runs the game server alone: its address, the client's key and the development key go to the console.
var configuration = new ConfigurationBuilder()
    .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "gameserver.json"), optional: true)
    .AddEnvironmentVariables("RAMPART_")
    .AddCommandLine(args)
    .Build();
var options = ServerOptions.FromConfiguration(configuration);
await using var host = await GameServerHost.StartAsync(options);
Console.WriteLine($"game server: {host.BaseAddress}");
Console.WriteLine($"board:       {host.BaseAddress.ToString().TrimEnd('/')}{GameServer.Board.BoardService.BasePaths[0]}");
Console.WriteLine($"PUB_KEY:     {host.PublicKey}");
if (host.DevKey is { } key)
{
    Console.WriteLine($"dev control: {host.BaseAddress}dev/control (header X-Dev-Key: {key})");
}

Console.WriteLine("Ctrl+C stops it.");
using var quit = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    quit.Cancel();
};
await Task.WhenAny(host.Stopped, Task.Delay(Timeout.Infinite, quit.Token).ContinueWith(_ => { }, TaskScheduler.Default));
