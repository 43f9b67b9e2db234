using Engine;

namespace Game.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var headless = args.Contains("--headless");
        var frames = ReadInt(args, "--frames") ?? (headless ? 600 : int.MaxValue);
        if (!headless)
        {
            Console.Error.WriteLine("the window backend is not wired yet; run with --headless");
            return 2;
        }

        using var host = new EngineHost();
        var ran = FrameLoop.RunHeadless(host, frames);
        host.Quit();
        Console.WriteLine($"ran {ran} frames headless");
        return 0;
    }

    private static int? ReadInt(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : null;
    }
}
