using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Desktop;

/// <summary>
/// Compiles the game's own methods on background threads while the window opens, the server starts and the boot
/// logo shows, so the frames that build the loading and play scenes stop less to compile them on the main thread.
/// Nothing of the game runs: compiling a method neither calls it nor runs a static constructor. Last, the server
/// protocol's records are read from and written as empty JSON once, so the serializer's per-record set-up (shared by
/// the client and the embedded server) is not made during the sign-in's calls.
/// </summary>
internal static class StartupWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>A few threads, a quarter of the cores at most: the main thread and the server run beside them.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>
    /// The game's assemblies in the order the start needs them: the engine and the game (the loading and play
    /// scenes), then the server (its answers to the sign-in), the desktop last.
    /// </summary>
    public static IReadOnlyList<Assembly> GameAssemblies() =>
    [
        typeof(Engine.EngineHost).Assembly,
        typeof(Engine.Raylib.AppSession).Assembly,
        typeof(KvGameMaster).Assembly,
        typeof(GameServer.GameServerHost).Assembly,
        typeof(StartupWarmUp).Assembly,
    ];

    /// <summary>
    /// Begins once <paramref name="first"/> has ended (at once without it): the game server's start, which the boot
    /// waits for after the logo, keeps the cores to itself on a busy machine, and the frames that need the compiled
    /// code most (the play scene's) come seconds later.
    /// </summary>
    public static Task<WarmUp> BeginAfter(Task? first, IReadOnlyList<Assembly> assemblies, int threads) =>
        first is null || first.IsCompleted
            ? Task.FromResult(Begin(assemblies, threads))
            : first.ContinueWith(_ => Begin(assemblies, threads), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Starts compiling the assemblies' methods, in the order given, on a few background threads.</summary>
    public static WarmUp Begin(IReadOnlyList<Assembly> assemblies, int threads)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return Begin(assemblies.SelectMany(TypesOf), threads, WarmProtocolRecords);
    }

    /// <summary>Starts compiling the methods and constructors the types declare, in the order given; the last thread then runs <paramref name="last"/>.</summary>
    public static WarmUp Begin(IEnumerable<Type> types, int threads, Action? last = null)
    {
        ArgumentNullException.ThrowIfNull(types);
        var warmUp = new WarmUp(new Queue<Type>(types), Math.Max(1, threads), last);
        for (var i = 0; i < Math.Max(1, threads); i++)
        {
            new Thread(warmUp.Run) { IsBackground = true, Name = "warm-up " + i, Priority = ThreadPriority.BelowNormal }.Start();
        }

        return warmUp;
    }

    /// <summary>Whether a method can be compiled on its own: it has a body of IL and no open generic parameter.</summary>
    public static bool Compilable(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return !method.IsAbstract
            && !method.ContainsGenericParameters
            && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
            && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    /// <summary>How long one protocol record's set-up may take before the warm-up leaves it to its first use.</summary>
    public static readonly TimeSpan RecordBound = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The server protocol's records: the public top-level classes of the protocol's namespace made of plain fields,
    /// with a parameterless constructor. Compiler-made types (a Debug build's async state machines among them), nested
    /// types, exceptions and the classes with methods of their own (the client, the query builder) are not records.
    /// </summary>
    public static IEnumerable<Type> ProtocolRecords() =>
        TypesOf(typeof(RwSocket.ProtocolJson).Assembly).Where(IsProtocolRecord);

    /// <summary>Reads each protocol record from "{}" and writes it back, each within <see cref="RecordBound"/>.</summary>
    public static void WarmProtocolRecords() => WarmProtocolRecords(ProtocolRecords(), RecordBound);

    /// <summary>
    /// Sets up each record on a thread of its own and waits for it at most <paramref name="bound"/>, so a record the
    /// serializer blocks on cannot hold the warm-up; the first failure is logged once, with how many failed.
    /// Returns how many records were set up.
    /// </summary>
    public static int WarmProtocolRecords(IEnumerable<Type> records, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(records);
        var done = 0;
        var failed = 0;
        string? first = null;
        foreach (var type in records)
        {
            var problem = SetUpWithin(type, bound);
            if (problem is null)
            {
                done++;
                continue;
            }

            failed++;
            first ??= $"{type.FullName}: {problem}";
        }

        if (first is not null)
        {
            Engine.Debug.LogWarning($"start warm-up: {failed} protocol record(s) not set up ahead, left to their first use; first {first}");
        }

        return done;
    }

    private static bool IsProtocolRecord(Type type) =>
        type.Namespace == typeof(RwSocket.ProtocolJson).Namespace
        && type.IsClass && type.IsPublic && !type.IsNested && !type.IsAbstract
        && type.BaseType == typeof(object)
        && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
        && type.GetConstructor(Type.EmptyTypes) is not null
        && type.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0
        && !type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Any(static m => !m.IsSpecialName);

    // A set-up that blocks keeps only its own background thread, never the warm-up's.
    private static string? SetUpWithin(Type type, TimeSpan bound)
    {
        string? problem = null;
        var thread = new Thread(() =>
        {
            try
            {
                var record = System.Text.Json.JsonSerializer.Deserialize("{}", type, RwSocket.ProtocolJson.Options);
                _ = System.Text.Json.JsonSerializer.Serialize(record, type, RwSocket.ProtocolJson.Options);
            }
#pragma warning disable CA1031 // a record the serializer will not take now is simply set up at its first use
            catch (Exception e)
#pragma warning restore CA1031
            {
                problem = $"{e.GetType().Name}: {e.Message}";
            }
        })
        { IsBackground = true, Name = "warm-up record", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread.Join(bound) ? problem : $"not set up within {bound.TotalSeconds:0.#} s";
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        return types.OfType<Type>().Where(static t => !t.ContainsGenericParameters && !t.IsInterface);
    }

    /// <summary>One warm-up under way: how far it got and when it ends.</summary>
    internal sealed class WarmUp
    {
        private readonly Lock gate = new();
        private readonly Queue<Type> types;
        private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Action? last;
        private int compiled;
        private int running;

        internal WarmUp(Queue<Type> types, int threads, Action? last)
        {
            this.types = types;
            this.last = last;
            running = threads;
        }

        /// <summary>Methods compiled so far.</summary>
        public int Compiled => Volatile.Read(ref compiled);

        /// <summary>True once every thread has ended.</summary>
        public bool Done => Completion.IsCompleted;

        /// <summary>Completes when every thread has ended.</summary>
        public Task Completion => ended.Task;

        internal void Run()
        {
            try
            {
                while (Next() is { } type)
                {
                    foreach (var method in MethodsOf(type))
                    {
                        if (Compilable(method) && TryPrepare(method))
                        {
                            Interlocked.Increment(ref compiled);
                        }
                    }
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref running) == 0)
                {
                    try
                    {
                        last?.Invoke();
                    }
#pragma warning disable CA1031 // a failed warm-up only leaves the work to first use; it must not end the game
                    catch (Exception)
#pragma warning restore CA1031
                    {
                    }

                    ended.TrySetResult();
                }
            }
        }

        private Type? Next()
        {
            lock (gate)
            {
                return types.Count > 0 ? types.Dequeue() : null;
            }
        }

        // Whatever the runtime will not load or compile ahead is simply compiled when first called.
#pragma warning disable CA1031
        private static MethodBase[] MethodsOf(Type type)
        {
            try
            {
                return [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
            }
            catch (Exception)
            {
                return [];
            }
        }

        private static bool TryPrepare(MethodBase method)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
#pragma warning restore CA1031
    }
}
