using System.Text.Json;
using Engine;
using RwSocket;

namespace Game;

/// <summary>A goods confirmation kept on the device until its answer was applied: its key, action code and items.</summary>
public sealed class HeldConfirmation
{
    public string key = "";
    public ItemActionType action;
    public List<UserItem> items = [];
}

/// <summary>
/// The device's outbox of goods confirmations, one file per account in the data folder
/// ("outbox-ACCOUNT.json"): a confirmation is written before it is sent and removed once its
/// confirmed or refused answer was applied, so what a closed game left unanswered is sent again at
/// the next sign-in of that account, under the same key. Each write replaces the file whole and keeps the
/// previous good copy beside it (<see cref="SafeFile"/>), for a file a crash left unreadable.
/// </summary>
public sealed class ConfirmOutbox
{
    public const string FilePrefix = "outbox-";

    private readonly string folder;

    public ConfirmOutbox(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = folder;
    }

    /// <summary>The outbox in the current data folder.</summary>
    public static ConfirmOutbox Current => new(LocalStorage.Current.Folder);

    /// <summary>The file of one account's outbox.</summary>
    public string PathOf(long account) => Path.Combine(folder, FilePrefix + account.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");

    /// <summary>What the account's outbox holds, oldest first.</summary>
    public IReadOnlyList<HeldConfirmation> Held(long account) => Read(account).entries;

    /// <summary>Keeps a confirmation that carries its idempotency key; a key already held is kept once.</summary>
    public void Add(long account, UserItemAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (string.IsNullOrEmpty(action.IdempotencyKey))
        {
            throw new ArgumentException("a held confirmation needs its idempotency key", nameof(action));
        }

        var file = Read(account);
        if (file.entries.Any(e => e.key == action.IdempotencyKey))
        {
            return;
        }

        file.entries.Add(new HeldConfirmation { key = action.IdempotencyKey, action = action.action, items = [.. action.items ?? []] });
        Write(account, file);
    }

    /// <summary>Drops the confirmation of that key; false when the outbox did not hold it.</summary>
    public bool Remove(long account, string key)
    {
        var file = Read(account);
        if (file.entries.RemoveAll(e => e.key == key) == 0)
        {
            return false;
        }

        Write(account, file);
        return true;
    }

    private OutboxFile Read(long account)
    {
        try
        {
            return SafeFile.Read(PathOf(account), Parse, "the confirmations it held are sent no more").Value ?? new OutboxFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[ConfirmOutbox] the outbox of account {account} could not be read: {e.Message}");
            return new OutboxFile();
        }
    }

    private void Write(long account, OutboxFile file)
    {
        Directory.CreateDirectory(folder);
        SafeFile.Write(PathOf(account), ProtocolJson.EncodeUtf8(file), static old => TryParse(old));
    }

    private static OutboxFile Parse(byte[] bytes)
    {
        var file = ProtocolJson.Decode<OutboxFile>(bytes) ?? throw new InvalidDataException("an empty outbox file");
        file.entries ??= [];
        return file;
    }

    private static bool TryParse(byte[] bytes)
    {
        try
        {
            Parse(bytes);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return false;
        }
    }

    private sealed class OutboxFile
    {
        public List<HeldConfirmation> entries = [];
    }
}
