using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The looping finger of the drag and recall tips: the finger presses, the click effect bursts where
/// it touched, the tip slides 250 units and the drag caption shows; one cycle lasts 2.95 s of game
/// time, so the tip stands still under a pausing popup.
/// </summary>
public abstract class KvUITipFinger : Behaviour
{
    public const string RoutineName = "CoroutineControlTip";

    // The cycle's waits, made once: the tip loops through the whole volley and should not allocate.
    [StaticCache("fixed waits of the tip's cycle")]
    private static readonly WaitForSeconds WaitPress = new(0.7f);
    [StaticCache("fixed waits of the tip's cycle")]
    private static readonly WaitForSeconds WaitTouch = new(0.5f);
    [StaticCache("fixed waits of the tip's cycle")]
    private static readonly WaitForSeconds WaitSlide = new(0.25f);
    [StaticCache("fixed waits of the tip's cycle")]
    private static readonly WaitForSeconds WaitDrag = new(1.5f);

    /// <summary>Design units the tip slides in one cycle.</summary>
    public const float SlideDistance = 250f;

    public Image? imageTipfinger;
    public Image? imageTouchText;
    public Image? imageDragText;
    public GameObject? objectFxClick;
    public ParticleSystem? particleClick;

    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector3 fxStartPosition;

    /// <summary>+1 slides up, -1 down.</summary>
    protected abstract float SlideSign { get; }

    /// <summary>Seconds of the finger's press.</summary>
    protected abstract float PressSeconds { get; }

    protected override void Awake()
    {
        startPosition = transform.localPosition;
        endPosition = startPosition + new Vector3(0f, SlideSign * SlideDistance, 0f);
        fxStartPosition = objectFxClick ? objectFxClick!.transform.position : Vector3.Zero;
    }

    protected override void OnEnable()
    {
        if (imageTipfinger && imageTipfinger!.GetComponent<TweenScale>() is { } press)
        {
            press.enabled = false;
        }

        if (GetComponent<TweenPosition>() is { } slide)
        {
            slide.enabled = false;
        }

        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName);
    }

    // After the tweens of the frame: the click effect stays where the finger first touched.
    protected override void LateUpdate()
    {
        if (objectFxClick)
        {
            objectFxClick!.transform.position = fxStartPosition;
        }
    }

    public IEnumerator CoroutineControlTip()
    {
        while (true)
        {
            Show(imageTouchText, false);
            Show(imageDragText, false);
            transform.localPosition = startPosition;
            if (imageTipfinger)
            {
                Scale(imageTipfinger!.gameObject, 1.35f, 1f, PressSeconds, UITweener.Method.EaseOut);
            }

            yield return WaitPress;

            if (objectFxClick)
            {
                objectFxClick!.SetActive(true);
            }

            if (particleClick)
            {
                particleClick!.Clear(true);
                particleClick.Play(true);
            }

            Show(imageTouchText, true);
            if (imageTouchText)
            {
                Scale(imageTouchText!.gameObject, 0.25f, 1f, 0.2f, UITweener.Method.BounceIn);
            }

            yield return WaitTouch;

            var slide = TweenPosition.Begin(gameObject, 1f, endPosition);
            slide.from = startPosition;
            slide.ignoreTimeScale = false;
            Show(imageTouchText, false);
            yield return WaitSlide;

            Show(imageDragText, true);
            yield return WaitDrag;

            if (objectFxClick)
            {
                objectFxClick!.SetActive(false);
            }
        }
    }

    private static void Scale(GameObject target, float from, float to, float seconds, UITweener.Method method)
    {
        target.transform.localScale = new Vector3(from, from, 1f);
        var tween = TweenScale.Begin(target, seconds, new Vector3(to, to, 1f));
        tween.method = method;
        tween.ignoreTimeScale = false;
    }

    private static void Show(Image? image, bool on)
    {
        if (image)
        {
            image!.gameObject.SetActive(on);
        }
    }
}
