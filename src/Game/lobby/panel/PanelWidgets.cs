using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>Small writes the management panel's popups and rows share: buttons that pulse while usable, effects, icons and texts.</summary>
internal static class PanelWidgets
{
    /// <summary>One click handler bound at run time, however often the popup opens; the click sound stays.</summary>
    public static void Rebind(Button? button, Action click)
    {
        if (button)
        {
            button!.onClick.RemoveListener(click);
            button.onClick.AddListener(click);
        }
    }

    /// <summary>An interactable button pulses; a locked one stands still at its own size.</summary>
    public static void SetButton(Button? button, bool on)
    {
        if (!button)
        {
            return;
        }

        button!.interactable = on;
        if (on)
        {
            JxUITweener.Play(button.gameObject, false);
        }
        else
        {
            JxUITweener.Stop(button.gameObject, false);
        }
    }

    public static void PlayEffect(GameObject? effect, bool play, bool particles)
    {
        if (!effect)
        {
            return;
        }

        if (play)
        {
            JxSpline.Play(effect, true);
            JxUITweener.Play(effect, true);
            if (particles)
            {
                JxParticleSystem.Play(effect!, true);
            }
        }
        else
        {
            JxSpline.Stop(effect, true);
            JxUITweener.Stop(effect, true);
            if (particles)
            {
                JxParticleSystem.Stop(effect!, true);
            }
        }
    }

    /// <summary>The pool's sprite of that name; a name without one leaves the image's plain colour.</summary>
    public static void SetIcon(Image? image, string? sprite)
    {
        if (!image || sprite is null)
        {
            return;
        }

        if (JxObjectPool.Static?.TakeSprite(sprite) is { } found)
        {
            image!.sprite = found;
            image.color = Color.white;
        }
        else
        {
            image!.sprite = null;
        }
    }

    public static void SetText(Text? text, string value)
    {
        if (text)
        {
            text!.text = value;
        }
    }

    public static void ShowIcon(Image? image, bool on)
    {
        if (image)
        {
            image!.gameObject.SetActive(on);
        }
    }
}
