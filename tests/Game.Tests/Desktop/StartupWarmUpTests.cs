/*
 * Tests the background compiling of methods at start-up and the separate warming of protocol
 * record classes. Small classes at the end act as bait: Probe sets flags in Witness if its code is
 * ever run, Samples offers methods that can and cannot be compiled ahead, and Blocking and
 * Throwing are records that hang or fail. Waits for a warm-up are limited to 30 s, so a hang
 * becomes a failure. The Witness flags are static and never cleared, so no other test may run
 * Probe's code.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Desktop;

/// <summary>The start's background compile: it compiles, and runs nothing of what it compiles.</summary>
[Tier(TestTier.Pure)]
public sealed class StartupWarmUpTests
{
    [Fact]
    public async Task Compiling_runs_neither_a_method_nor_a_static_constructor()
    {
        var warmUp = StartupWarmUp.Begin([typeof(Probe), typeof(Probe.Nested), typeof(Samples)], threads: 2);
        await warmUp.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(warmUp.Done);
        // Probe: its static constructor, Touch, its instance constructor; Nested: Touch; Samples: the compilable ones.
        Assert.True(warmUp.Compiled >= 4, $"{warmUp.Compiled} compiled");
        // The flags live in Witness because reading a static field of Probe would itself run the
        // static constructor under test.
        Assert.False(Witness.ProbeStaticConstructorRan);
        Assert.False(Witness.TouchRan);
    }

    [Fact]
    public async Task A_warm_up_of_nothing_ends_at_once()
    {
        // With no types to share out, three threads still have to bring Completion to its end.
        var warmUp = StartupWarmUp.Begin(Array.Empty<Type>(), threads: 3);
        await warmUp.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, warmUp.Compiled);
    }

    [Fact]
    public async Task The_last_thread_runs_the_closing_step_once_before_the_warm_up_ends()
    {
        // The step runs on a warm-up thread, hence the interlocked count. If each thread ran it,
        // the result would be 3.
        var runs = 0;
        var warmUp = StartupWarmUp.Begin([typeof(Samples)], threads: 3, () => Interlocked.Increment(ref runs));
        await warmUp.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_protocol_records_are_the_protocols_own_plain_classes_and_set_up_without_a_failure_escaping()
    {
        var records = StartupWarmUp.ProtocolRecords().ToList();

        Assert.Contains(typeof(RwSocket.UserAuth), records);
        Assert.Contains(typeof(RwSocket.UserPlayer), records);
        Assert.DoesNotContain(typeof(RwSocket.ProtocolJson), records);
        // The client (whose async state machines a Debug build makes as classes), the query builder and the exception are not records.
        Assert.DoesNotContain(typeof(RwSocket.Auth), records);
        Assert.DoesNotContain(typeof(RwSocket.HttpQSCollection), records);
        Assert.DoesNotContain(typeof(RwSocket.ServerRequestException), records);
        Assert.All(records, t => Assert.False(t.IsNested || t.IsDefined(typeof(CompilerGeneratedAttribute), false), t.FullName));

        // The capture has to exist before the warming starts, so that a failure logged on the way
        // is seen.
        using var log = new LogCapture();
        // Equal counts mean that no record was left behind by a failure or by the time bound.
        Assert.Equal(records.Count, StartupWarmUp.WarmProtocolRecords(records, StartupWarmUp.RecordBound));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_record_that_blocks_or_throws_is_left_behind_and_the_failures_are_logged_once()
    {
        using var log = new LogCapture();
        try
        {
            // Only UserToken can finish: Blocking is still held when the 200 ms are over and
            // Throwing fails in its constructor. That gives 1 done and 2 in the warning.
            var done = StartupWarmUp.WarmProtocolRecords([typeof(Blocking), typeof(Throwing), typeof(RwSocket.UserToken)], TimeSpan.FromMilliseconds(200));

            Assert.Equal(1, done);
            var warning = Assert.Single(log.Of(LogLevel.Warning));
            Assert.Contains("2 protocol record(s)", warning, StringComparison.Ordinal);
            Assert.Contains(nameof(Blocking), warning, StringComparison.Ordinal);
        }
        finally
        {
            // Opening the gate releases the thread still waiting in the getter, even when an
            // assertion failed. Nothing here closes it again, so Blocking can hold up only one
            // warming in a process.
            Blocking.Gate.Set();
        }
    }

    [Theory]
    [InlineData(nameof(Samples.Plain), true)]
    [InlineData(nameof(Samples.Open), false)]
    [InlineData(nameof(Samples.Native), false)]
    [InlineData(nameof(Samples.Abstract), false)]
    public void Only_methods_with_a_body_and_no_open_type_are_compiled_ahead(string name, bool compilable)
    {
        // The flags reach static and instance methods alike, since Abstract is an instance method
        // and the others are static.
        var method = typeof(Samples).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)!;

        Assert.Equal(compilable, StartupWarmUp.Compilable(method));
    }

    [Fact]
    public async Task A_warm_up_after_a_start_still_under_way_waits_for_it()
    {
        // The start stays unfinished until SetResult, so the check that the warm-up is still
        // waiting does not depend on timing.
        var start = new TaskCompletionSource();
        var warming = StartupWarmUp.BeginAfter(start.Task, [], threads: 1);

        Assert.False(warming.IsCompleted);
        start.SetResult();
        var warmUp = await warming.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(warmUp);
    }

    [Fact]
    public async Task A_failed_start_does_not_keep_the_warm_up_from_beginning()
    {
        // The start has already failed when it is handed over. Awaiting the warm-up must not
        // rethrow that failure, and the test passes by reaching its end.
        var warming = StartupWarmUp.BeginAfter(Task.FromException(new InvalidOperationException("no server")), [], threads: 1);

        var warmUp = await warming.WaitAsync(TimeSpan.FromSeconds(30));
        await warmUp.Completion.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public sealed class Blocking
    {
        public static readonly ManualResetEventSlim Gate = new();
        public int value;

        /// <summary>
        /// Whatever reads this property, as a serializer does, waits until the gate is opened.
        /// </summary>
        public int Held
        {
            get
            {
                Gate.Wait();
                return value;
            }
        }
    }

    public sealed class Throwing
    {
        public int value;

        public Throwing() => throw new InvalidOperationException("not a record");
    }

    /// <summary>
    /// The fields are volatile because warm-up threads would write them and the test's thread reads
    /// them.
    /// </summary>
    private static class Witness
    {
        public static volatile bool ProbeStaticConstructorRan;
        public static volatile bool TouchRan;
    }

    private sealed class Probe
    {
        private static readonly int Seed;

        /// <summary>
        /// An explicit static constructor runs at the first use of a static member or instance and
        /// not earlier, so the flag reliably shows that Probe was used.
        /// </summary>
        static Probe()
        {
            Witness.ProbeStaticConstructorRan = true;
            Seed = 3;
        }

        public static int Touch()
        {
            Witness.TouchRan = true;
            return Seed;
        }

        public sealed class Nested
        {
            /// <summary>
            /// Going through Probe.Touch makes a run of this method show in the same flag.
            /// </summary>
            public static int Touch() => Probe.Touch() + 1;
        }
    }

    /// <summary>
    /// One method for each answer of Compilable: an ordinary body, an open type parameter, a native
    /// import without IL and an abstract method without a body. The class is abstract only so that
    /// it may declare the last.
    /// </summary>
    private abstract class Samples
    {
        public static int Plain() => 1;

        public static T Open<T>(T value) => value;

        [DllImport("libc", EntryPoint = "getpid")]
#pragma warning disable SYSLIB1054 // the plain import is the case under test
        public static extern int Native();
#pragma warning restore SYSLIB1054

        public abstract int Abstract();
    }
}
