namespace GameServer.Faults;

/// <summary>
/// Failures to inject by request path ("*" for every path): for the next N requests, or seeded with a
/// probability so a run can be repeated. Rules are tried in the order they were added.
/// </summary>
public sealed class FailureInjection
{
    private readonly Lock gate = new();
    private readonly List<Rule> rules = [];

    /// <summary>Waits a delay rule's time; tests hand in their own to release the answer when they choose.</summary>
    public Func<TimeSpan, CancellationToken, Task> Wait { get; set; } = Task.Delay;

    /// <summary>How many failures have been made so far.</summary>
    public int Made { get; private set; }

    /// <summary>Fails the next <paramref name="count"/> requests to the path.</summary>
    public void Next(string path, FailureKind kind, int count = 1, TimeSpan delay = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        lock (gate)
        {
            rules.Add(new Rule(Normalize(path), kind, count, 1, null, delay));
        }
    }

    /// <summary>Fails each request to the path with a probability, drawn from a seeded sequence.</summary>
    public void Seeded(string path, FailureKind kind, double probability, int seed, TimeSpan delay = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(probability, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(probability, 1);
        lock (gate)
        {
#pragma warning disable CA5394 // a repeatable test sequence, not a secret
            rules.Add(new Rule(Normalize(path), kind, -1, probability, new Random(seed), delay));
#pragma warning restore CA5394
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            rules.Clear();
        }
    }

    /// <summary>The failure this request gets, if any; a counted rule is used up by it.</summary>
    internal Injected? Take(string path)
    {
        var key = Normalize(path);
        lock (gate)
        {
            for (var i = 0; i < rules.Count; i++)
            {
                var rule = rules[i];
                if (rule.Path != "*" && !string.Equals(rule.Path, key, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                if (rule.Random is { } random)
                {
#pragma warning disable CA5394
                    if (random.NextDouble() >= rule.Probability)
#pragma warning restore CA5394
                    {
                        continue;
                    }
                }
                else if (--rule.Remaining <= 0)
                {
                    rules.RemoveAt(i);
                }

                Made++;
                return new Injected(rule.Kind, rule.Delay);
            }
        }

        return null;
    }

    private static string Normalize(string path) => path == "*" ? path : "/" + path.Trim('/');

    private sealed class Rule(string path, FailureKind kind, int remaining, double probability, Random? random, TimeSpan delay)
    {
        public string Path { get; } = path;

        public FailureKind Kind { get; } = kind;

        public int Remaining { get; set; } = remaining;

        public double Probability { get; } = probability;

        public Random? Random { get; } = random;

        public TimeSpan Delay { get; } = delay;
    }
}

/// <summary>One injected failure.</summary>
internal readonly record struct Injected(FailureKind Kind, TimeSpan Delay);
