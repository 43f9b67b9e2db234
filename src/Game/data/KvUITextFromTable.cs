using Engine;
using Engine.UI;

namespace Game;

/// <summary>A label whose text comes from the text table by string id; table texts write "/n" for a line break.</summary>
public class KvUITextFromTable : Behaviour
{
    /// <summary>The string id; 0 or less means none.</summary>
    public int tableId;

    /// <summary>Set once a script wrote the text, so the own id no longer overwrites it.</summary>
    public bool m_bStringSettedFromScript;

    public Text? m_text;

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        if (enabled)
        {
            SetString();
        }
    }

    /// <summary>Shows the own id's text unless a script set one; a missing or empty text keeps the scene's.</summary>
    public void SetString()
    {
        if (m_bStringSettedFromScript || m_text is null || tableId <= 0 || KvData.Static is not { } hub)
        {
            return;
        }

        var text = hub.GetString(tableId);
        if (!string.IsNullOrEmpty(text))
        {
            m_text.text = LineBreaks(text);
        }
    }

    /// <summary>Shows the given text and marks it as set by script.</summary>
    public void SetString(string message)
    {
        m_text ??= GetComponent<Text>();
        if (m_text is not null)
        {
            m_text.text = LineBreaks(message ?? "");
        }

        m_bStringSettedFromScript = true;
    }

    /// <summary>Formats the message with the arguments, then shows it as <see cref="SetString(string)"/>.</summary>
    public void SetString(string message, object?[] @params) => SetString(KvData.Format(0, message, @params) ?? "");

    /// <summary>Shows the text of an id when it is not empty; marks the text as set by script either way.</summary>
    public void SetString(int id)
    {
        m_text ??= GetComponent<Text>();
        if (id <= 0 || m_text is null || KvData.Static is not { } hub)
        {
            return;
        }

        var text = hub.GetString(id);
        if (!string.IsNullOrEmpty(text))
        {
            m_text.text = LineBreaks(text);
        }

        m_bStringSettedFromScript = true;
    }

    public void SetStringFormat(int id, object?[] args) => ShowFormatted(id, args);

    public void SetStringFormat(int id, object? arg) => ShowFormatted(id, [arg]);

    public void SetStringFormat(object?[] args) => ShowFormatted(tableId, args);

    public void SetStringFormat(object? arg) => ShowFormatted(tableId, [arg]);

    /// <summary>Table texts mark line breaks with the two characters "/n".</summary>
    public static string LineBreaks(string text) => text.Replace("/n", "\n", StringComparison.Ordinal);

    // Formatting comes first, so an argument's own "/n" also breaks the line.
    private void ShowFormatted(int id, object?[] args)
    {
        if (KvData.Static is not { } hub)
        {
            return;
        }

        var text = hub.GetString(id);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        m_text ??= GetComponent<Text>();
        if (m_text is not null)
        {
            m_text.text = LineBreaks(KvData.Format(id, text, args) ?? text);
        }

        m_bStringSettedFromScript = true;
    }
}
