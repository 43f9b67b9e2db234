/*
 * Checks command line parsing and the headless sessions that are started from the parsed options.
 * Parsing and session creation both hand back an error text instead of throwing, so the failure
 * tests read that text. Session tests call TryCreate, then Run, which returns the number of frames
 * run, then Dispose, which is where quit messages and the saving of preferences are expected.
 * Tests that need the disk use uniquely named temporary paths and remove them in a finally block.
 */
using Engine.Raylib;
using Tests.Shared;

namespace Engine.Tests.Window;

[Tier(TestTier.Host)]
public sealed class AppOptionsTests
{
    [Fact]
    public void All_options_parse()
    {
        // The parser's error is passed as the assertion message, so a failed parse says why.
        Assert.True(AppOptions.TryParse(["--headless", "--frames", "120", "--screenshot", "out.png", "--input", "a.txt", "--seed", "-7", "--window", "720x1280", "--fps", "0", "--fixed-step"], out var o, out var error), error);
        Assert.Equal(new AppOptions { Headless = true, Frames = 120, Screenshot = "out.png", InputFile = "a.txt", Seed = -7, Width = 720, Height = 1280, TargetFps = 0, FixedStep = true }, o);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -1", "0 or more")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "WIDTHxHEIGHT")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--fullscreen", "unknown option")]
    public void Bad_options_say_what_is_wrong(string args, string message)
    {
        // 10x10 has the right form yet is refused like 540, so the size itself is checked too.
        // Splitting at spaces means a case cannot hold a value with a space in it.
        Assert.False(AppOptions.TryParse(args.Split(' '), out _, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_session_runs_the_frames_without_a_display()
    {
        using var session = AppSession.TryCreate(new AppOptions { Headless = true, Frames = 5, TargetFps = 0 }, out var error);
        Assert.NotNull(session);
        Engine.Demo.DemoScene.Build(session.Host);
        Assert.Equal(5, session.Run());
        Assert.Empty(error);
    }

    [Fact]
    public void A_scripted_quit_ends_the_run_and_the_game_hears_the_quit()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quit-{Guid.NewGuid():N}.input");
        // Each line is a frame number and a command: the quit at frame 7 has to end a run that is
        // allowed 100.
        File.WriteAllText(path, "3 key Escape\n7 quit\n");
        try
        {
            // Declared outside the using block so that it can still be read after the session is
            // disposed.
            QuitProbe probe;
            using (var session = AppSession.TryCreate(new AppOptions { Headless = true, Frames = 100, InputFile = path, TargetFps = 0 }, out var error)!)
            {
                probe = new GameObject(session.Host, "Probe").AddComponent<QuitProbe>();
                Assert.Equal(7, session.Run());
                Assert.True(probe.SawBack);
                // The quit message comes with the session's disposal, not with the end of Run, so
                // the flag is still false here.
                Assert.False(probe.Quit);
            }

            Assert.True(probe.Quit);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Preferences_changed_during_a_session_are_kept_when_it_ends()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"prefs-{Guid.NewGuid():N}");
        try
        {
            using (LocalStorage.Use(new LocalStorage(folder)))
            {
                using (var session = AppSession.TryCreate(new AppOptions { Headless = true, Frames = 2, TargetFps = 0 }, out _)!)
                {
                    session.Run();
                    // Set after Run has returned, so it is the session's disposal that has to
                    // write it out, while the temporary storage is still in use.
                    PlayerPrefs.SetInt("ENABLE_MUSIC", 0);
                }
            }

            // A new storage on the same folder has to read from disk, and the default of 1 would
            // show up if nothing had been saved.
            Assert.Equal(0, new LocalStorage(folder).Preferences.GetInt("ENABLE_MUSIC", 1));
        }
        finally
        {
            // The folder may be missing if the test failed before anything was written.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_bad_input_script_is_reported_not_thrown()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.input");
        File.WriteAllText(path, "1 fly");
        try
        {
            Assert.Null(AppSession.TryCreate(new AppOptions { Headless = true, InputFile = path }, out var error));
            Assert.Contains("unknown command", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class QuitProbe : Behaviour
    {
        public bool SawBack { get; private set; }

        public bool Quit { get; private set; }

        /// <summary>
        /// GetKeyUp holds just for the frame of the release, so the result is latched with |= for
        /// the check after the run.
        /// </summary>
        protected internal override void Update() => SawBack |= Engine.Input.Input.GetKeyUp(Engine.Input.KeyCode.Escape);

        protected internal override void OnApplicationQuit() => Quit = true;
    }
}
