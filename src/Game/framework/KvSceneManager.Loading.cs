using System.Collections;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>Scene loading behind fades, the touch blocker and the run parameters.</summary>
public partial class KvSceneManager
{
    /// <summary>The play scene (lobby and battle).</summary>
    public const string PlaySceneName = "S2_PLAY";

    /// <summary>Seconds of real time of a full fade.</summary>
    public float timeFade = 0.5f;

    /// <summary>Seconds of real time the opaque curtain holds at the end of a fade-out.</summary>
    public float fadeOutHold = 0.1f;

    /// <summary>The fade curtain over the whole window.</summary>
    public Image? imageFade;

    /// <summary>The full-screen touch blocker.</summary>
    public Image? imagePrevent;

    public Color colorFade = Color.black;

    public bool onFading;

    /// <summary>The wave the next run starts at.</summary>
    public int startWave = 1;

    /// <summary>The run was started by the restart confirmation.</summary>
    public bool isRestart;

    /// <summary>While set the back key is ignored (the magic box's transitions).</summary>
    public bool protectESC;

    /// <summary>While set the back key is ignored (a tutorial runs).</summary>
    public bool tutorial;

    /// <summary>Loads the play scene behind a fade, held until sign-in has finished; also reloads it.</summary>
    public void Load() => StartCoroutine(CoroutineLoad());

    public void PreventTouch(bool on)
    {
        if (imagePrevent)
        {
            imagePrevent!.gameObject.SetActive(on);
        }
    }

    public void Fadeout() => StartCoroutine(CoroutineFadeout());

    public void Fadein() => StartCoroutine(CoroutineFadein());

    protected override void Start()
    {
        if (imageFade)
        {
            colorFade = imageFade!.color;
        }
    }

    private void AwakeScreens()
    {
        startWave = KvConfig.Static?.startWave ?? 1;
        SizeCurtain();
    }

    private IEnumerator CoroutineLoad()
    {
        while (onFading)
        {
            yield return null;
        }

        var op = SceneManager.LoadSceneAsync(PlaySceneName);
        op.allowSceneActivation = false;
        if (SignInWatch.Current is { } signIn)
        {
            yield return StartCoroutine(signIn.CoroutineNetworkConnectCheck());
        }

        yield return StartCoroutine(CoroutineFadeout());
        op.allowSceneActivation = true;
        while (!op.isDone)
        {
            yield return null;
        }

        yield return StartCoroutine(CoroutineFadein());
    }

    private IEnumerator CoroutineFadeout()
    {
        yield return CoroutineFade(1f);

        // Real time, so a load finishes while a pausing popup holds the game's time still.
        yield return new WaitForSecondsRealtime(fadeOutHold);
        onFading = false;
    }

    private IEnumerator CoroutineFadein()
    {
        yield return CoroutineFade(-1f);
        if (imageFade)
        {
            imageFade!.gameObject.SetActive(false);
        }

        yield return null;
        onFading = false;
    }

    // Moves the curtain's alpha from one end toward the other by the real time of each frame.
    private IEnumerator CoroutineFade(float direction)
    {
        SizeCurtain();
        onFading = true;
        var alpha = direction > 0f ? 0f : 1f;
        ShowCurtain(alpha);
        var last = Time.realtimeSinceStartup;
        while (direction > 0f ? alpha <= 0.99f : alpha >= 0.01f)
        {
            yield return null;
            var now = Time.realtimeSinceStartup;
            alpha = Math.Clamp(alpha + (direction * (now - last) / timeFade), 0f, 1f);
            last = now;
            ShowCurtain(alpha);
        }
    }

    private void ShowCurtain(float alpha)
    {
        if (!imageFade)
        {
            return;
        }

        imageFade!.gameObject.SetActive(true);
        imageFade.color = new Color(colorFade.r, colorFade.g, colorFade.b, alpha);
    }

    // The curtain's box stretches over its whole-window canvas, so it always covers the screen's pixels.
    private void SizeCurtain()
    {
        if (imageFade && imageFade!.rectTransform is { } rt)
        {
            rt.anchorMin = System.Numerics.Vector2.Zero;
            rt.anchorMax = System.Numerics.Vector2.One;
            rt.sizeDelta = System.Numerics.Vector2.Zero;
        }
    }
}
