/*
 * Keeps one static option number that the instances share, while each has its own maximum and
 * label. A label is rewritten only when its own component is enabled or clicked.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>Development tool: a button that cycles a shared test option from 0 to its maximum.</summary>
public sealed class TestOptionCtrl : Behaviour
{
    public Text? m_text;
    public int MaxOption = 1;

    public static int Option { get; set; }

    [ResetsStatics(nameof(Option))]
    internal static void ResetStatics() => Option = 0;

    protected override void OnEnable() => Show();

    public void OnClick_TestOption()
    {
        Option++;
        // The maximum itself is allowed: with MaxOption 2, clicks from 0 give 1, 2, 0.
        if (Option > MaxOption)
        {
            Option = 0;
        }

        Show();
    }

    private void Show()
    {
        if (m_text)
        {
            m_text!.text = Option.ToString(CultureInfo.InvariantCulture);
        }
    }
}
