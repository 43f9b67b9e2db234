using Engine.UI;

namespace Game;

/// <summary>A lobby text that shows a value read from the game, rewritten by the full refresh.</summary>
public sealed class LobbyCounter(Text text, Func<string> read)
{
    public Text text { get; } = text;

    public void Refresh()
    {
        var value = read();
        if (text.text != value)
        {
            text.text = value;
        }
    }
}
