/*
 * Starts Game.Desktop.dll through the dotnet host as a child process and judges it from outside,
 * by exit code, output streams and the files it leaves. Start passes the data folder and the
 * optional environment name as environment variables. The short runs read the redirected output to
 * its end, wait for the exit and then compare. The signal test instead follows stderr until the
 * stage tables are read, sends SIGTERM and looks for the preferences that only an orderly quit
 * writes.
 */
using System.Diagnostics;
using Tests.Shared;

namespace Game.Tests.Desktop;

/// <summary>Runs the desktop program as a player starts it, headless, and reads its exit code and its output.</summary>
[Tier(TestTier.Host)]
public sealed class ProgramProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no run sees files saved by
    /// another.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("rk-data-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("under a file", "--headless --frames 5", 4, "data folder")]
    [InlineData("", "--headless --input .", 3, "is a folder, not a file")]
    [InlineData("", "--headless --screenshot ./", 3, "is a folder; give a file name")]
    public void A_start_up_fault_is_one_line_and_an_exit_code_without_a_stack_trace(string dataFolder, string args, int code, string what)
    {
        // "under a file" is a switch, not a path. It selects a folder below the test assembly,
        // which is itself a file, so the folder cannot be made whatever rights the user has.
        var home = dataFolder == "under a file" ? Path.Combine(typeof(ProgramProcessTests).Assembly.Location, "data") : data;
        using var game = Start(home, args);
        // The stream is read before the wait because a child that fills the pipe would block on
        // writing and never exit. ReadToEnd returns when the stream closes, so the 60 s count only
        // from then.
        var errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));

        Assert.Equal(code, game.ExitCode);
        // Dropping empty entries removes the piece after the final line break. A stack trace would
        // add lines and fail Single.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(what, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--headless --open no.such.screen", "", "unknown screen \"no.such.screen\"; known: ")]
    [InlineData("--headless --open popup.busy", "Production", "--open is for the development configuration only")]
    [InlineData("--headless --demo ui --open popup.busy", "", "not of a demo")]
    public void Open_is_refused_with_one_line_outside_its_use(string args, string environment, string what)
    {
        using var game = Start(data, args, environment);
        var errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));

        // The three refusals share exit code 2, so only the text checked below tells them apart.
        Assert.Equal(2, game.ExitCode);
        Assert.Equal("error: ", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries))[..7]);
        Assert.Contains(what, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_demos()
    {
        using var game = Start(data, "--help");
        var text = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("demos: board, ui, physics, services, texts, popups", text, StringComparison.Ordinal);
        Assert.Contains("--open NAME", text, StringComparison.Ordinal);
        Assert.Contains("--sounds DIR", text, StringComparison.Ordinal);
        // The expected list is built from DevScreens.Names, so a new screen needs no change here,
        // but the help must print the names in the same order.
        Assert.Contains("screens: " + string.Join(", ", DevScreens.Names), text, StringComparison.Ordinal);
    }

    [Fact]
    public void Sounds_writes_every_clip_as_a_wav_and_a_line_of_its_levels()
    {
        var folder = Path.Combine(data, "sounds");
        using var game = Start(data, "--sounds " + folder);
        var text = game.StandardOutput.ReadToEnd();
        var errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));

        // The program's own stderr is the failure message, so a bad exit explains itself in the
        // test report.
        Assert.True(game.ExitCode == 0, errors);
        foreach (var clip in KvSoundSet.ClipNames)
        {
            var wav = File.ReadAllBytes(Path.Combine(folder, clip + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // A plain PCM WAV header takes 44 bytes, so a file with a header and no more than 1000
            // bytes after it fails.
            Assert.True(wav.Length > 44 + 1000, $"{clip}.wav holds {wav.Length} bytes");
            // (?m) lets ^ match at the start of each line. After the clip name come its kind, a
            // number with three decimals and two with one, as in "loop 1.250 -3.0 -14.5"; the
            // minus signs are required, so a level of 0.0 does not match.
            Assert.Matches(@"(?m)^" + clip + @" +(effect|loop|jingle) +\d+\.\d{3} +-\d+\.\d +-\d+\.\d", text);
        }
    }

    [SkippableFact]
    public void A_terminate_signal_ends_the_game_with_its_exit_save()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent the POSIX way");
        // The frame limit only ends a run whose start-up never gets as far as the stage tables.
        using var game = Start(data, "--headless --frames 2000000");
        // Using variables are disposed in reverse order, so this guard runs while the Process
        // object is still usable. Declared before the game, it would ask a disposed object whether
        // it had exited.
        using var ending = new EndedOnFailure(game);
        // Redirected stdout has to be read by someone, or the game could block on a full pipe. The
        // empty handler throws the text away while the test follows stderr.
        game.OutputDataReceived += static (_, _) => { };
        game.BeginOutputReadLine();

        // The sound manager writes its switches when the global objects start; only a quit saves them to the file.
        // The stage tables' line is a warning, so on stderr even headless; a process is waited on by the wall clock.
        using (var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            string? line;
            // Other lines are read and passed over. The loop ends at the marker, at the end of the
            // stream or at the time limit, and only the marker leaves a line that is not null.
            while ((line = ReadLine(game.StandardError, bound.Token)) is not null && !line.Contains("Read Stage Data.", StringComparison.Ordinal))
            {
            }

            Assert.True(line is not null, "the headless game wrote no \"Read Stage Data.\" to stderr within 120 s of wall time");
        }

        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            // An exit code of 0 from kill says the signal was sent, not that the game has ended.
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        // Draining the rest keeps the game from blocking on stderr while it shuts down.
        game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not end within 60 s of wall time after SIGTERM");

        // A process that SIGTERM simply cuts down reports a nonzero code, so 0 shows that the game
        // handled the signal.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("ENABLE_MUSIC", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
    }

    // A failed check must not leave the endless game running.
    private sealed class EndedOnFailure(Process game) : IDisposable
    {
        public void Dispose()
        {
            // After a passing test the game has already exited and nothing is killed.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    // A line, or null at the end of the stream or once the bound has passed.
    private static string? ReadLine(StreamReader reader, CancellationToken bound)
    {
        try
        {
            // GetResult rethrows the cancellation itself, where Wait or Result would wrap it in an
            // AggregateException that the catch below does not match.
            return reader.ReadLineAsync(bound).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    private static Process Start(string dataHome, string args, string environment = "")
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"));
        // The text is cut at spaces with no quoting, so no single argument, including a folder
        // path, may contain one.
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["RAMPART_DATA_HOME"] = dataHome;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // An empty name leaves the variable as the child inherits it from the test process.
        if (environment.Length > 0)
        {
            info.Environment["RAMPART_Environment"] = environment;
        }

        return Process.Start(info)!;
    }
}
