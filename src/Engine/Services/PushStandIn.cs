using Engine.Net;

namespace Engine.Services;

/// <summary>A push message: a notification (title and body) and its data.</summary>
public sealed record PushMessage(string? Title, string? Body, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// Push stand-in: a registration token, and messages dropped as JSON files into the push inbox folder
/// (or injected by the debug key) delivered on the main thread.
/// </summary>
public sealed class PushStandIn
{
    private readonly Action<Action> post;
    private readonly string inbox;

    public PushStandIn(ServiceSettings settings, Action<Action> post, string deviceId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        inbox = Path.Combine(settings.DataFolder, "push-inbox");
        Token = "push-" + deviceId;
    }

    /// <summary>The folder polled for message files (*.json: {"title","body","data"}).</summary>
    public string InboxFolder => inbox;

    public string Token { get; }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    /// <summary>Dependencies are always present here; the callback gets true on the main thread, then the token arrives.</summary>
    public void CheckDependencies(Action<bool> done) => post(() =>
    {
        done?.Invoke(true);
        post(() => TokenReceived?.Invoke(Token));
    });

    /// <summary>Notification permission is always granted.</summary>
    public void RequestPermission(Action<bool> done) => post(() => done?.Invoke(true));

    /// <summary>Delivers a message on the next frame.</summary>
    public void Inject(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        post(() => MessageReceived?.Invoke(message));
    }

    /// <summary>Reads and removes the message files in the inbox; call once in a while.</summary>
    public int PollInbox()
    {
        if (!Directory.Exists(inbox))
        {
            return 0;
        }

        var delivered = 0;
        foreach (var file in Directory.GetFiles(inbox, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                var text = File.ReadAllText(file);
                File.Delete(file);
                if (JsonCodec.TryDeserialize<Body>(text, out var b) && b is not null)
                {
                    Inject(new PushMessage(b.title, b.body, b.data ?? []));
                    delivered++;
                }
                else
                {
                    Debug.LogWarning($"push message {Path.GetFileName(file)} is not a message; skipped");
                }
            }
            catch (IOException e)
            {
                Debug.LogWarning($"push message {Path.GetFileName(file)} could not be read: {e.Message}");
            }
        }

        return delivered;
    }

    private sealed class Body
    {
        public string? title = null;
        public string? body = null;
        public Dictionary<string, string>? data = null;
    }
}
