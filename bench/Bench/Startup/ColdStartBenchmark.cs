using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Game;
using Game.Desktop;

namespace Bench.Startup;

/// <summary>
/// Cold start to an interactive lobby, headless, each run in a fresh process: the host starts, the embedded
/// game server starts, the boot logo, the loading scene and the guest sign-in run, the game master reaches IDLE
/// (the goal's end) and the lobby settles (scene fade and start root faded in). Frames are stepped by the real
/// clock at 60 a second, as the window paces them, so the logo's second counts; "unpaced" steps the next frame
/// as soon as the last ended. A first start (new data folder, a new guest account) and a returning start (the
/// same folder) are measured. The lobby's notices are off: the attendance window waits for the player.
/// Goal: host start to IDLE in at most 1.5 s.
/// </summary>
public static class ColdStartBenchmark
{
    public const double GoalSeconds = 1.5;

    private const string Marker = "cold-start ";

    // The goal's end: the game master's state is IDLE (the lobby may still be fading in).
    private const string GoalPhase = "host start to IDLE";

    private const string UnpacedVariable = "COLD_START_UNPACED";

    /// <summary>The parent: runs <paramref name="runs"/> child processes of each kind and prints the figures.</summary>
    public static int RunPlain(int runs, bool unpaced = false)
    {
        var results = new Dictionary<string, List<Dictionary<string, double>>>(StringComparer.Ordinal) { ["first"] = [], ["returning"] = [] };
        for (var i = 0; i < runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("rk-bench-cold-").FullName;
            try
            {
                results["first"].Add(Child(folder, unpaced));
                results["returning"].Add(Child(folder, unpaced));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        var worstMedian = 0.0;
        foreach (var (kind, list) in results)
        {
            Console.WriteLine($"{kind} start, {list.Count} runs (median / min / max, ms):");
            foreach (var phase in list[0].Keys)
            {
                var values = list.Select(r => r[phase]).Order().ToArray();
                Console.WriteLine($"  {phase,-22} {Median(values),8:0.0} {values[0],8:0.0} {values[^1],8:0.0}");
            }

            worstMedian = Math.Max(worstMedian, Median([.. list.Select(static r => r[GoalPhase]).Order()]));
        }

        var met = worstMedian <= GoalSeconds * 1000.0;
        Console.WriteLine($"{(unpaced ? "unpaced" : "paced at 60 a second")}, load average {LoadAverage()}");
        Console.WriteLine($"goal: host start to IDLE at most {GoalSeconds * 1000.0:0} ms: {(met ? "met" : "MISSED")} (worse median {worstMedian:0.0} ms)");
        return met ? 0 : 1;
    }

    /// <summary>The child: one start in this process, its phases printed as marked lines.</summary>
    public static int RunOnce()
    {
        var process = Stopwatch.StartNew();
        var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        GameIdentity.Register();

        var unpaced = Environment.GetEnvironmentVariable(UnpacedVariable) is not null;
        if (StartupChecks.CheckSettings(AppContext.BaseDirectory, LocalStorage.Current.Folder, useEnvironment: true, out var config) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }

        AppConfig.Current = config!;
        var phases = new List<(string, double)>();
        // COLD_START_JIT_LOG=1 (Linux) lists what the main thread still compiled, by type, slowest first.
        using var jitLog = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("COLD_START_JIT_LOG") is not null ? new JitLog() : null;
        jitLog?.Watch(GetCurrentThreadId());
        using var session = AppSession.TryCreate(new AppOptions { Headless = true }, out var error) ?? throw new InvalidOperationException(error);
        var clock = Stopwatch.StartNew();
        using var server = LocalGameServer.BeginBesideTheLogo(LocalStorage.Current.Folder, session.Host);

        // As the desktop program does; COLD_START_WARM_UP=0 measures the start without it.
        var warming = Environment.GetEnvironmentVariable("COLD_START_WARM_UP") == "0"
            ? null : StartupWarmUp.BeginAfter(server?.Starting, StartupWarmUp.GameAssemblies(), StartupWarmUp.DefaultThreads);
        var serverUp = false;
        DesktopGame.Start(session.Host);

        var host = session.Host;
        var scene = SceneManager.GetActiveScene().name;
        var idle = false;
        var lobbyShown = false;
        var last = clock.Elapsed;
        var frames = 0;
        // COLD_START_TRACE=1 prints long frames, the fades and the sign-in's states with their times.
        var trace = Environment.GetEnvironmentVariable("COLD_START_TRACE") is not null;
        var fading = false;
        var signIn = "";
        var boardStatus = "";
        var masterState = "";
        var tablesRead = false;
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Paced as the window paces: a frame every 1/60 s, its step the time it really took.
            var next = last + TimeSpan.FromSeconds(1.0 / 60.0);
            while (!unpaced && clock.Elapsed < next)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(0.0, (next - clock.Elapsed).TotalMilliseconds - 1.0)));
            }

            var now = clock.Elapsed;
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            host.Step((float)Math.Min(0.25, (now - last).TotalSeconds));
            var took = clock.Elapsed - now;
            if (trace && took > TimeSpan.FromMilliseconds(50))
            {
                var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
                Console.Error.WriteLine($"long frame {took.TotalMilliseconds:0} ms (jit {jit.TotalMilliseconds:0} ms) at {now.TotalMilliseconds:0} ms in {SceneManager.GetActiveScene().name}");
            }

            if (trace && KvSceneManager.Static is { } sm && sm.onFading != fading)
            {
                fading = sm.onFading;
                Console.Error.WriteLine($"fading {fading} at {now.TotalMilliseconds:0} ms in {SceneManager.GetActiveScene().name}");
            }

            if (trace && KvNetManager.Static is { } net && net.m_State.ToString() != signIn)
            {
                signIn = net.m_State.ToString();
                Console.Error.WriteLine($"sign-in {signIn} at {now.TotalMilliseconds:0} ms tick {Environment.TickCount64 % 100000}");
            }

            if (trace && KvGameMaster.Static?.m_State.ToString() is { } state && state != masterState)
            {
                masterState = state;
                Console.Error.WriteLine($"game master {state} at {now.TotalMilliseconds:0} ms");
            }

            if (trace && GprMgr.Static?.GetCurrentGprStatus().ToString() is { } board && board != boardStatus)
            {
                boardStatus = board;
                Console.Error.WriteLine($"board {board} at {now.TotalMilliseconds:0} ms");
            }

            if (trace && KvData.Static?.dataStageTable?.readDone == true && !tablesRead)
            {
                tablesRead = true;
                Console.Error.WriteLine($"stage tables read at {now.TotalMilliseconds:0} ms");
            }

            last = now;
            frames++;
            if (warming is { IsCompletedSuccessfully: true, Result: { Done: true } warm } && !phases.Exists(static p => p.Item1 == "warm-up done"))
            {
                phases.Add(("warm-up done", clock.Elapsed.TotalMilliseconds));
                phases.Add(("warm-up methods", warm.Compiled));
            }

            if (!serverUp && server?.Starting.IsCompletedSuccessfully == true)
            {
                serverUp = true;
                phases.Add(("server started", clock.Elapsed.TotalMilliseconds));
            }

            var active = SceneManager.GetActiveScene().name;
            if (active != scene)
            {
                scene = active;
                phases.Add(($"scene {scene}", clock.Elapsed.TotalMilliseconds));
            }

            // The first frame that shows the lobby: the play scene with the curtain no longer opaque over it.
            if (!lobbyShown && active == KvSceneManager.PlaySceneName && KvSceneManager.Static?.imageFade is { } curtain
                && (!curtain.gameObject.activeInHierarchy || curtain.color.a < 0.99f))
            {
                lobbyShown = true;
                phases.Add(("first lobby frame", clock.Elapsed.TotalMilliseconds));
            }

            if (!idle && KvGameMaster.Static is { m_State: KvGameMaster.State.IDLE })
            {
                idle = true;
                phases.Add((GoalPhase, clock.Elapsed.TotalMilliseconds));
            }

            if (DevScreens.IsLobbyReady())
            {
                phases.Add(("idle and settled", clock.Elapsed.TotalMilliseconds));
                phases.Add(("launch to idle", (sinceLaunch + process.Elapsed).TotalMilliseconds));
                phases.Add(("frames", frames));
                // First-use compilation that held the main thread (a warm-up beside it does not count here).
                phases.Add(("main-thread jit", System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds));
                foreach (var (name, ms) in phases)
                {
                    Console.WriteLine(Marker + name + "=" + ms.ToString("0.0", CultureInfo.InvariantCulture));
                }

                if (jitLog is not null)
                {
                    var all = jitLog.Done;
                    Console.Error.WriteLine($"main-thread compiles: {all.Count}, {all.Sum(static d => d.Ms):0} ms");
                    foreach (var g in all.GroupBy(static d => d.Name.Split("::")[0].Split('`')[0].Split('[')[0]).OrderByDescending(static g => g.Sum(static d => d.Ms)).Take(40))
                    {
                        Console.Error.WriteLine($"  {g.Sum(static d => d.Ms),7:0.0} ms {g.Count(),5} {g.Key}");
                    }
                }

                host.Quit();
                return 0;
            }
        }

        Console.Error.WriteLine($"the lobby was not ready within 30 s (scene {scene})");
        return 5;
    }

    private static Dictionary<string, double> Child(string folder, bool unpaced)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ColdStartBenchmark).Assembly.Location);
        }

        info.ArgumentList.Add("plain");
        info.ArgumentList.Add("cold-start-once");
        info.Environment[LocalStorage.FolderVariable] = folder;
        if (unpaced)
        {
            info.Environment[UnpacedVariable] = "1";
        }

        // The lobby's notices wait for the player (the attendance window), so the idle lobby would never come.
        info.Environment[GameIdentity.EnvironmentPrefix + KvGameMaster.NoticesSetting.Replace(":", "__", StringComparison.Ordinal)] = "false";
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var lines = new Dictionary<string, double>(StringComparer.Ordinal);
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Marker, StringComparison.Ordinal) && line[Marker.Length..].Split('=') is [var name, var value])
            {
                lines[name] = double.Parse(value, CultureInfo.InvariantCulture);
            }
        }

        child.WaitForExit();
        if (child.ExitCode != 0 || !lines.ContainsKey(GoalPhase))
        {
            throw new InvalidOperationException($"the start in {folder} failed ({child.ExitCode}): {errors.Result}");
        }

        return lines;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern long GetCurrentThreadId();

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static double Median(double[] sorted) => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
}
