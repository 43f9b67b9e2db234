using Engine;

namespace Game;

/// <summary>
/// The logging facade of the game's diagnostics. Silent in the shipped configuration; the development
/// setting "Logging:GameLog" = true routes it to the platform log. Callers never pass tokens or passwords.
/// </summary>
public sealed class LogMgr
{
    private static LogMgr? instance;

    [ResetsStatics(nameof(instance), nameof(Enabled))]
    internal static void ResetStatics()
    {
        instance = null;
        Enabled = EnabledByConfiguration();
    }

    private LogMgr()
    {
    }

    /// <summary>The facade, made on first use.</summary>
    public static LogMgr Instance => instance ??= new LogMgr();

    /// <summary>Writes to the platform log when true; off unless the development configuration turns it on.</summary>
    public static bool Enabled { get; set; } = EnabledByConfiguration();

    private static bool EnabledByConfiguration() => AppConfig.Current.IsDevelopment && AppConfig.Current.GetBool("Logging:GameLog", false);

    public void Log(object? message)
    {
        if (Enabled && message is not null)
        {
            Debug.Log(message.ToString() ?? "");
        }
    }

    public void LogFormat(string strLog, params object?[] args)
    {
        if (Enabled && strLog is not null)
        {
            Debug.Log(Format(strLog, args));
        }
    }

    // The facade never fails: a format that does not fit its arguments is logged as it stands.
    private static string Format(string strLog, object?[]? args)
    {
        if (args is null)
        {
            return strLog;
        }

        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, strLog, args);
        }
        catch (FormatException)
        {
            return strLog;
        }
    }

    public void LogWarning(object? message)
    {
        if (Enabled && message is not null)
        {
            Debug.LogWarning(message.ToString() ?? "");
        }
    }

    public void LogError(object? message)
    {
        if (Enabled && message is not null)
        {
            Debug.LogError(message.ToString() ?? "");
        }
    }

    public void LogException(Exception? exception)
    {
        if (Enabled && exception is not null)
        {
            Debug.LogException(exception);
        }
    }
}
