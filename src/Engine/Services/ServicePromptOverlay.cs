/*
 * Shows the service prompts through two separate paths. Confirm, Countdown and ShowList each wrap
 * the building of their screen in an action and hand it to Enqueue, which runs it at once or holds
 * it while the modal field is set. A button press, or Update when a countdown runs out, leads to
 * CloseModal, which removes the screen, runs the caller's callback and then opens the next held
 * action. Toasts skip that queue: they are created immediately and expire in Update.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// Draws the stand-ins' prompts in the window on a top canvas: confirm dialogs, advert countdowns, list
/// screens (one modal at a time, the rest queued) and toasts. Everything runs on real time.
/// </summary>
public sealed class ServicePromptOverlay : Behaviour, IServicePrompt
{
    private const float ToastSeconds = 2.5f;
    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.22f);
    private static readonly Color Accent = new(0.25f, 0.6f, 0.95f);

    /// <summary>
    /// Holds the actions that build prompts, not built screens, so a waiting countdown loses no
    /// time before it is shown.
    /// </summary>
    private readonly Queue<Action> waiting = new();
    private readonly List<(GameObject Root, float Left)> toasts = [];
    /// <summary>
    /// Doubles as the gate of the queue: while it is set, Enqueue holds new prompts back.
    /// </summary>
    private GameObject? modal;
    private float countdownLeft;
    private Text? countdownText;
    /// <summary>
    /// Non-null exactly while a countdown runs; Update and CountdownLeft test this rather than the
    /// seconds.
    /// </summary>
    private Action<bool>? countdownDone;

    /// <summary>True while a dialog, countdown or list is on screen.</summary>
    public bool IsShowingModal => modal is not null;

    /// <summary>Seconds left of the running countdown, or 0.</summary>
    public float CountdownLeft => countdownDone is null ? 0f : countdownLeft;

    /// <summary>Makes the overlay on its own persistent top canvas.</summary>
    public static ServicePromptOverlay Create(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var canvas = UIBuilder.CreateCanvas("Service Prompts", sortingOrder: 30000);
        DontDestroyOnLoad(canvas.gameObject);
        return canvas.gameObject.AddComponent<ServicePromptOverlay>();
    }

    public void Confirm(string title, string message, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Enqueue(() =>
        {
            var panel = OpenModal(title, new Vector2(600f, 420f), 0.65f);
            Label(panel, message, new Vector2(0f, 10f), new Vector2(540f, 160f), 30);
            // The answer runs inside CloseModal, after the dialog is gone, so it may open another
            // prompt itself.
            AddButton(panel, "No", new Vector2(-140f, -140f), new Color(0.45f, 0.45f, 0.5f), () => CloseModal(() => answer(false)));
            AddButton(panel, "Yes", new Vector2(140f, -140f), new Color(0.2f, 0.6f, 0.3f), () => CloseModal(() => answer(true)));
        });
    }

    public void Countdown(string title, float seconds, bool skippable, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Enqueue(() =>
        {
            var panel = OpenModal(title, new Vector2(640f, 900f), 0.95f);
            Label(panel, "ADVERT", new Vector2(0f, 200f), new Vector2(560f, 80f), 56).color = Accent;
            countdownText = Label(panel, "", new Vector2(0f, 40f), new Vector2(560f, 160f), 120);
            Label(panel, skippable ? "Skip closes the advert." : "Closing early pays no reward.", new Vector2(0f, -120f), new Vector2(560f, 60f), 26);
            // Leaving early reports false whether or not the advert is skippable; the flag changes
            // only the wording.
            AddButton(panel, skippable ? "Skip" : "Close", new Vector2(0f, -300f), new Color(0.45f, 0.45f, 0.5f), () => FinishCountdown(false));
            // A zero or negative length still shows the screen, and the next Update completes it
            // with true.
            countdownLeft = MathF.Max(0f, seconds);
            countdownDone = done;
            ShowSeconds();
        });
    }

    public void ShowList(string title, IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        Enqueue(() =>
        {
            var panel = OpenModal(title, new Vector2(620f, 900f), 0.65f);
            var list = UIBuilder.CreateScrollList(panel, "List", new Vector2(0.5f, 0.5f), new Vector2(560f, 640f), new Vector2(0f, 20f), new Color(0.09f, 0.1f, 0.15f));
            // An empty list gets one placeholder row instead of a blank panel.
            foreach (var line in lines.Count == 0 ? ["(nothing yet)"] : lines)
            {
                var row = UIBuilder.CreateText(list.content!.transform, "Row", new Vector2(0.5f, 1f), new Vector2(520f, 56f), Vector2.Zero, line, 28, TextAnchor.MiddleLeft);
                row.color = Color.white;
            }

            AddButton(panel, "Close", new Vector2(0f, -380f), Accent, () => CloseModal(null));
        });
    }

    public void Toast(string message)
    {
        // Each toast still on screen pushes the new one 90 units lower: the first sits at -90, the
        // third at -270.
        var box = UIBuilder.CreateImage(transform, "Toast", new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -90f - (toasts.Count * 90f)), new Color(0f, 0f, 0f, 0.8f));
        box.cornerRadius = 20f;
        box.raycastTarget = false;
        var text = UIBuilder.CreateText(box.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(580f, 70f), Vector2.Zero, message ?? "", 28);
        text.color = Color.white;
        toasts.Add((box.gameObject, ToastSeconds));
    }

    /// <summary>Answers the shown confirm dialog or closes the shown screen, as a click would (tests, scripted runs).</summary>
    public bool PressButton(string label)
    {
        if (modal is null)
        {
            return false;
        }

        foreach (var b in modal.GetComponentsInChildren<Button>())
        {
            if (b.GetComponentInChildren<Text>()?.text == label)
            {
                b.Press();
                return true;
            }
        }

        return false;
    }

    protected internal override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (countdownDone is not null)
        {
            countdownLeft -= dt;
            ShowSeconds();
            if (countdownLeft <= 0f)
            {
                FinishCountdown(true);
            }
        }

        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = toasts.Count - 1; i >= 0; i--)
        {
            var (root, left) = toasts[i];
            left -= dt;
            if (left <= 0f)
            {
                Destroy(root);
                toasts.RemoveAt(i);
            }
            else
            {
                // The tuple is a copy, so the reduced time has to be stored back.
                toasts[i] = (root, left);
            }
        }
    }

    private void Enqueue(Action open)
    {
        if (modal is null)
        {
            open();
        }
        else
        {
            waiting.Enqueue(open);
        }
    }

    /// <summary>
    /// Everything is parented under the blocker, so destroying that one object in CloseModal
    /// removes the whole screen.
    /// </summary>
    private Transform OpenModal(string title, Vector2 size, float dim)
    {
        var root = UIBuilder.CreateBlocker(transform, "Modal", new Color(0f, 0f, 0f, dim));
        modal = root.gameObject;
        var panel = UIBuilder.CreateImage(root.transform, "Panel", new Vector2(0.5f, 0.5f), size, Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        Label(panel.transform, title, new Vector2(0f, (size.Y / 2f) - 60f), new Vector2(size.X - 40f, 60f), 36).color = new Color(1f, 0.85f, 0.3f);
        return panel.transform;
    }

    private void CloseModal(Action? then)
    {
        if (modal is not null)
        {
            Destroy(modal);
            modal = null;
        }

        // The field is already cleared here, so a prompt opened by the callback appears at once,
        // ahead of those waiting. With B queued behind A, if A's answer opens C, the check below
        // finds C showing and B stays queued until C closes.
        then?.Invoke();
        if (modal is null && waiting.Count > 0)
        {
            waiting.Dequeue()();
        }
    }

    private void FinishCountdown(bool completed)
    {
        // The fields are cleared before closing because the callback or the next queued prompt may
        // start a new countdown and set them again; clearing afterwards would wipe that one.
        var done = countdownDone;
        countdownDone = null;
        countdownText = null;
        CloseModal(() => done?.Invoke(completed));
    }

    private void ShowSeconds()
    {
        if (countdownText is not null)
        {
            // Rounds up, so 2.1 seconds left shows 3 and 0 appears only once the time is used up.
            countdownText.text = MathF.Ceiling(MathF.Max(0f, countdownLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static Text Label(Transform parent, string text, Vector2 position, Vector2 size, int fontSize)
    {
        var label = UIBuilder.CreateText(parent, "Label", new Vector2(0.5f, 0.5f), size, position, text, fontSize);
        label.color = Color.white;
        return label;
    }

    private static void AddButton(Transform parent, string label, Vector2 position, Color color, Action onClick)
    {
        var button = UIBuilder.CreateButton(parent, label, new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), position, label, color);
        button.onClick.AddListener(onClick);
    }
}
