using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>The small looks the upgrade popups share: icons, texts, sounds, the success effect, glitter and button pulses.</summary>
internal static class FlightLook
{
    /// <summary>The pool's sprite of a name; none without an atlas, a name or such a sprite.</summary>
    public static Sprite? Sprite(string? name) => string.IsNullOrEmpty(name) ? null : JxObjectPool.Static?.TakeSprite(name);

    /// <summary>Shows the sprite; without one the image keeps its plain look.</summary>
    public static void Icon(Image? image, string? name)
    {
        if (image)
        {
            image!.sprite = Sprite(name);
        }
    }

    /// <summary>The table text of a string id; empty while no text table is loaded.</summary>
    public static string Text(int id) => KvData.Static?.GetString(id) ?? string.Empty;

    public static string Format(int id, params object?[] args) => KvData.Static?.GetString(id, args) ?? string.Empty;

    public static void Set(Text? text, string value)
    {
        if (text)
        {
            text!.text = value;
        }
    }

    public static void Show(Component? widget, bool on)
    {
        if (widget)
        {
            widget!.gameObject.SetActive(on);
        }
    }

    public static void Show(GameObject? widget, bool on)
    {
        if (widget)
        {
            widget!.SetActive(on);
        }
    }

    public static void Sound(SOUND_FX fx) => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, fx);

    /// <summary>Hides and shows the effect object, so its tweens start again.</summary>
    public static void Restart(GameObject? effect)
    {
        if (effect)
        {
            effect!.SetActive(false);
            effect.SetActive(true);
        }
    }

    /// <summary>Plays the glitter's alpha and scale tweeners from their beginning.</summary>
    public static void Glitter(GameObject? glitter)
    {
        if (!glitter)
        {
            return;
        }

        foreach (var tween in glitter!.GetComponents<UITweener>())
        {
            if (tween is TweenAlpha or TweenScale)
            {
                tween.enabled = true;
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }

    /// <summary>A usable button pulses (its scale tweener restarted); an unusable one rests.</summary>
    public static void Usable(Button? button, bool usable)
    {
        if (!button)
        {
            return;
        }

        button!.interactable = usable;
        if (button.GetComponent<TweenScale>() is { } pulse)
        {
            pulse.enabled = usable;
            if (usable)
            {
                pulse.ResetToBeginning();
                pulse.PlayForward();
            }
            else
            {
                button.transform.localScale = System.Numerics.Vector3.One;
            }
        }
    }

    /// <summary>A popup's close: hidden, its closing announced, its close action off the back-key stack.</summary>
    public static void Close(Behaviour popup, string closedEvent, Action closeAction, params object?[] args)
    {
        popup.gameObject.SetActive(false);
        JxEventListener.Broadcast(closedEvent, args);
        KvSceneManager.Static?.UnregisterClose(closeAction);
    }

    /// <summary>Where a popup's request waits for its answer: the game master, which outlives the popup's hiding.</summary>
    public static Behaviour Runner(Behaviour popup) =>
        KvGameMaster.Static is { } master && master && master.gameObject.activeInHierarchy ? master : popup;

    public static void Reset(SkeletonAnimation? animation)
    {
        if (animation)
        {
            animation!.Reset();
        }
    }
}
