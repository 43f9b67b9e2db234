/*
 * Supplies the prefabs that PopupMgr copies for each popup it opens, built in code instead of
 * loaded from asset files. PopupMgr.Awake asks for one template per kind; Load first makes sure
 * the builders are registered, then requests the template through Resources by its path. Each
 * builder starts with the shared root, which carries PopupCtrl and the animator, and then adds its
 * own panel. PopupCtrl later relies on what is wired here: its text and button fields, the click
 * handler names and the two animation state names.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The three framework popup templates, built in code: a panel with the message and its buttons, or a busy spinner.</summary>
public static class PopupTemplates
{
    public const string CommonPath = "Prefab/Popup_COMMON";
    public const string ProceedingPath = "Prefab/Popup_PROCEEDING";
    public const string ConnectionPath = "Prefab/Popup_CONNECTION";

    public const float AppearTime = 0.25f;
    /// <summary>
    /// Equals PopupCtrl.BackgroundFadeOut, so the panel and its darkened background vanish over the
    /// same 0.2 seconds.
    /// </summary>
    public const float DisappearTime = 0.2f;

    /// <summary>Panel colours (for pixel checks).</summary>
    public static readonly Color MessagePanelColor = new(0.17f, 0.2f, 0.3f);

    public static readonly Color NetworkPanelColor = new(0.32f, 0.16f, 0.16f);

    public static readonly Color BusyPanelColor = new(0.12f, 0.13f, 0.18f);

    public static readonly Color BusyDotColor = new(0.35f, 0.75f, 1f);

    public static readonly Color ConfirmColor = new(0.2f, 0.6f, 0.3f);

    public static readonly Color CancelColor = new(0.7f, 0.25f, 0.25f);

    /// <summary>Design offsets of the buttons from the screen's centre (y up).</summary>
    public static readonly Vector2 ConfirmOffset = new(-130f, -120f);

    /// <summary>
    /// When PopupCtrl shows both buttons it puts confirm at minus the absolute X of this offset,
    /// here -130, and a lone confirm at 0. Moving the pair apart therefore starts with this value,
    /// not with ConfirmOffset.X; the Y of each button is kept.
    /// </summary>
    public static readonly Vector2 CancelOffset = new(130f, -120f);

    private static readonly Lock Gate = new();

    [StaticCache("mirrors the engine's template registry, which keeps its builders for the whole process")]
    private static bool registered;

    /// <summary>Registers the builders (once per process).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            Templates.Register(CommonPath, root => BuildMessage(root, ePOPUP.COMMON, MessagePanelColor));
            Templates.Register(ConnectionPath, root => BuildMessage(root, ePOPUP.CONNECTION, NetworkPanelColor));
            Templates.Register(ProceedingPath, BuildBusy);
            // Set last and under the lock, so a registration that throws leaves the flag false and
            // the next call tries again.
            registered = true;
        }
    }

    /// <summary>The template of a popup kind.</summary>
    public static GameObject? Load(ePOPUP kind)
    {
        Register();
        // Any kind other than the busy and connection ones falls back to the message template.
        return Resources.Load<GameObject>(kind switch
        {
            ePOPUP.PROCEEDING => ProceedingPath,
            ePOPUP.CONNECTION => ConnectionPath,
            _ => CommonPath,
        });
    }

    private static void BuildMessage(GameObject root, ePOPUP kind, Color panelColor)
    {
        var popup = Root(root, kind);
        // Vertically the 480-high panel spans -240 to 240: title 192 to 232, message -76 to 184,
        // buttons -162 to -78. Only 2 units separate message and buttons, so enlarging either
        // makes them overlap.
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(600f, 480f), Vector2.Zero, panelColor);
        panel.cornerRadius = 28f;
        popup.m_textTitle = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(540f, 40f), new Vector2(0f, 212f), "", 34);
        popup.m_textTitle.color = new Color(1f, 0.85f, 0.35f);

        // Tall enough for an error's title and its eight lines above the buttons.
        popup.m_textMain = UIBuilder.CreateText(panel.transform, "Message", Centre, new Vector2(540f, 260f), new Vector2(0f, 54f), "", 26);
        popup.m_textMain.color = Color.white;
        // PopupCtrl.Open looks for this component and, when it is present, passes the message
        // through its SetString instead of writing the text directly.
        popup.m_textMain.gameObject.AddComponent<KvUITextFromTable>();
        popup.m_btnConfirm = KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, "Confirm", Centre, new Vector2(220f, 84f), ConfirmOffset, KvText.Get(10002), ConfirmColor));
        // The click is bound by method name to the root, where Root has already put the PopupCtrl.
        popup.m_btnConfirm.BindClick(root, nameof(PopupCtrl.OnClick_CONFIRM));
        popup.m_btnCancel = KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, "Cancel", Centre, new Vector2(220f, 84f), CancelOffset, KvText.Get(10722), CancelColor));
        popup.m_btnCancel.BindClick(root, nameof(PopupCtrl.OnClick_CANCEL));
    }

    private static void BuildBusy(GameObject root)
    {
        Root(root, ePOPUP.PROCEEDING);
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(240f, 140f), Vector2.Zero, BusyPanelColor);
        panel.cornerRadius = 32f;
        // Three dots swelling one after another: the request is still running.
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -56, 0 and 56. A dot at full swell is 36 × 1.25 = 45 wide, so
            // neighbours never touch.
            var dot = UIBuilder.CreateImage(panel.transform, $"Dot{i}", Centre, new Vector2(36f, 36f), new Vector2((i - 1) * 56f, 0f), BusyDotColor);
            dot.cornerRadius = 18f;
            dot.raycastTarget = false;
            var swell = dot.gameObject.AddComponent<TweenScale>();
            swell.from = new Vector3(0.6f, 0.6f, 1f);
            swell.to = new Vector3(1.25f, 1.25f, 1f);
            swell.duration = 0.45f;
            // Starts at 0, 0.15 and 0.3 seconds, a third of the swell apart, which makes the wave.
            swell.delay = i * 0.15f;
            swell.style = UITweener.Style.PingPong;
            swell.method = UITweener.Method.EaseInOut;
        }
    }

    private static Vector2 Centre => new(0.5f, 0.5f);

    // The root covers the screen and carries the popup's component and its appear / disappear animation.
    private static PopupCtrl Root(GameObject root, ePOPUP kind)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var popup = root.AddComponent<PopupCtrl>();
        // Opening by message type does not set the kind, so the value given here decides whether
        // closing also unregisters the back-button action.
        popup.m_ePopupType = kind;
        popup.m_bUseBackground = true;
        var controller = new AnimatorController();
        // PopupCtrl checks for and plays these states by exact name, including the capital A in
        // "DisAppear".
        controller.AddState("Appear", AppearTime, loop: false, AnimationMotion.PopIn);
        controller.AddState("DisAppear", DisappearTime, loop: false, AnimationMotion.PopOut);
        // Real time: popups opened from a window that pauses play must still appear.
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        animator.updateMode = Animator.UpdateMode.UnscaledTime;
        return popup;
    }
}
