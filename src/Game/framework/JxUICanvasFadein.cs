using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>Fades its canvas group in on real time whenever it is enabled; the step is the whole time since the fade began, so it speeds up.</summary>
public sealed class JxUICanvasFadein : Behaviour
{
    public float fadeSpeed = 0.5f;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        StopAllCoroutines();
        StartCoroutine(Fade(group));
    }

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator Fade(CanvasGroup group)
    {
        group.alpha = 0f;
        var start = Time.realtimeSinceStartup;
        while (true)
        {
            group.alpha += (Time.realtimeSinceStartup - start) / fadeSpeed;
            if (group.alpha >= 1f)
            {
                group.alpha = 1f;
                yield break;
            }

            yield return null;
        }
    }
}
