using Bench.Data;
using Bench.Engine;
using Bench.Tables;
using BenchmarkDotNet.Running;

// "plain <name>" runs a quick single-shot measurement without BenchmarkDotNet.
if (args is ["plain", "tables", ..])
{
    TablePlainRun.Run(25_000);
    StageBuildBench.RunPlain(25_000);
    return 0;
}

// "plain physics [scene.json ...]" replays the scenes under bench/scenes (or those given).
if (args is ["plain", "physics", ..])
{
    return Bench.Board.BoardReplay.Run(args[2..]);
}

if (args is ["plain", "inven", ..])
{
    InvenPlainRun.Run(2_000);
    return 0;
}

// "plain demo-frame [--window] [--spheres N] [--texts N] [--no-shadows] [--screenshot PATH]"; the window under xvfb-run.
if (args is ["plain", "demo-frame", .. var rest])
{
    int Count(string name, int fallback) => Array.IndexOf(rest, name) is var i and >= 0 && i + 1 < rest.Length ? int.Parse(rest[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    DemoFramePlainRun.Run(window: rest.Contains("--window"), frames: 600, spheres: Count("--spheres", 200), texts: Count("--texts", 200), shadows: !rest.Contains("--no-shadows"), screenshot: Array.IndexOf(rest, "--screenshot") is var k and >= 0 && k + 1 < rest.Length ? rest[k + 1] : null);
    return 0;
}

// "plain window [--scene worst|physics|board|battle] ...": frame cost in the real window, under xvfb-run.
if (args is ["plain", "window", .. var windowArgs])
{
    return Bench.Window.WindowFrameBenchmark.Run(windowArgs);
}

// "plain battle-effects [effects] [digits] [coins]": all three loads unless some are named.
if (args is ["plain", "battle-effects", .. var loads])
{
    Bench.Battle.BattleEffectsBenchmark.RunPlain(3_000, loads);
    return 0;
}

// "plain server [seconds]": sign-ins and confirmations per second against the local game server, 1 and 16 clients.
if (args is ["plain", "server" or "signin", .. var serverArgs])
{
    var seconds = serverArgs.Length > 0 ? double.Parse(serverArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
    await Bench.Server.ServerPlainRun.RunAsync(TimeSpan.FromSeconds(seconds));
    return 0;
}

// "plain battle-worst": a full board too strong to die and 300 knights in flight at x3, with the game master and its HUD; goals 2 ms mean, 0 bytes a frame, one full refresh 0.1 ms.
if (args is ["plain", "battle-worst", .. var worstArgs])
{
    return Bench.Battle.BattleWorstCase.RunPlain(worstArgs.Length > 0 ? int.Parse(worstArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 600);
}

// "plain block-hits": knights' hits on a warm block; goal 0 bytes per hit.
if (args is ["plain", "block-hits", ..])
{
    Bench.Battle.BlockHitPlainRun.Run(20_000);
    return 0;
}

// "plain mailbox [rounds]": 300 mails on the mail tab; goals 16 ms for the inserting frame, 1 ms a frame for the countdowns.
if (args is ["plain", "mailbox", .. var mailArgs])
{
    return Bench.UI.MailboxBenchmark.RunPlain(mailArgs.Length > 0 ? int.Parse(mailArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 5);
}

// "plain sounds": reading and rendering the sound set at start, and the mixer's share of the audio thread.
if (args is ["plain", "sounds", ..])
{
    return Bench.Framework.SoundSetBenchmark.RunPlain();
}

// "plain cold-start [runs] [unpaced]": host start to IDLE with the embedded server, headless, each start a fresh process; goal 1.5 s.
if (args is ["plain", "cold-start", .. var coldArgs])
{
    return Bench.Startup.ColdStartBenchmark.RunPlain(
        coldArgs.Length > 0 ? int.Parse(coldArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 5, coldArgs.Contains("unpaced"));
}

if (args is ["plain", "cold-start-once"])
{
    return Bench.Startup.ColdStartBenchmark.RunOnce();
}

// "plain hero-tab [rounds]": the management panel's hero tab with every shipped hero; goal 4 ms for the frame after the eighth card.
if (args is ["plain", "hero-tab", .. var heroArgs])
{
    return Bench.UI.HeroTabBenchmark.RunPlain(heroArgs.Length > 0 ? int.Parse(heroArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 10);
}

// "plain bus [rounds]": a broadcast to 60 listeners, bound calls against the reflection path; goal 1 us and 0 bytes.
if (args is ["plain", "bus", .. var busArgs])
{
    return Bench.Framework.EventBusPlainRun.Run(busArgs.Length > 0 ? int.Parse(busArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 5);
}

if (args is ["plain", "ui", ..])
{
    Bench.UI.UiFrameBenchmark.RunPlain(3_000);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
