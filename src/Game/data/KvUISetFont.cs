using Engine;
using Engine.UI;

namespace Game;

/// <summary>Gives its label the first font of the configuration's font list.</summary>
public class KvUISetFont : Behaviour
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text is null)
        {
            return;
        }

        // Without a configuration or a font list the label keeps its own font.
        if (KvConfig.Static is { arrayFont: [var first, ..] } && !string.IsNullOrEmpty(first))
        {
            text.fontName = first;
        }
    }
}
