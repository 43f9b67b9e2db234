using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>Fades its object's graphics in when enabled (game time); <see cref="FadeoutDeactive"/> fades them out and deactivates the object.</summary>
public sealed class JxUIFadein : Behaviour
{
    public float fadeTime = 0.25f;
    public bool reset_alpha = true;

    protected override void OnEnable()
    {
        if (reset_alpha)
        {
            foreach (var g in GetComponentsInChildren<Graphic>())
            {
                g.alpha = 1f;
            }
        }

        Tween.FadeFrom(gameObject, Tween.Hash("alpha", 0f, "time", fadeTime));
    }

    public void FadeoutDeactive() =>
        Tween.FadeTo(gameObject, Tween.Hash("alpha", 0f, "time", fadeTime, "oncomplete", nameof(OnComplete), "oncompletetarget", gameObject));

    public void OnComplete() => gameObject.SetActive(false);
}
