using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The damage number that rises from a hit block. A block owns three and only switches them on and off;
/// they are never pooled. The object is a world canvas carrying its own text.
/// </summary>
public class KvUIDamageDigit : Behaviour
{
    /// <summary>The colour of a critical hit's number.</summary>
    public static readonly Color CriticalColor = new(1f, 0.25f, 0f, 1f);

    public const float CriticalScale = 2.5f;

    public const float NormalScale = 1.5f;

    /// <summary>A critical number stays this many times longer.</summary>
    public const float CriticalHold = 1.5f;

    /// <summary>How far a number rises, world units.</summary>
    public const float Rise = 0.5f;

    public bool onActive;

    public Text? textDamage;

    public Vector3 scaleTextDamage = Vector3.One;

    public Color colorNormal = Color.white;

    private Canvas? canvas;
    private float canvasScale = 1f;
    private Vector3 start;
    private Vector3 targetScale;
    private float tweenTime;
    private float elapsed;
    private float hideAfter;
    private bool tweening;

    /// <summary>Builds a digit under a parent: a world canvas with a centred text, switched off.</summary>
    public static KvUIDamageDigit Create(Transform parent, string name, int fontSize = 34, float worldScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = KvFxTemplates.WorldLabel(parent.gameObject, name, new System.Numerics.Vector2(200f, 60f), worldScale);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = false;
        text.color = Color.white;
        return go.AddComponent<KvUIDamageDigit>();
    }

    protected override void Awake()
    {
        scaleTextDamage = transform.localScale;
        textDamage = GetComponent<Text>();
        canvas = GetComponent<Canvas>();
        canvasScale = canvas ? canvas!.worldScale : 1f;
        if (textDamage)
        {
            textDamage!.enabled = false;
            colorNormal = textDamage.color;
        }
    }

    protected override void OnEnable()
    {
        if (textDamage)
        {
            textDamage!.enabled = false;
        }

        onActive = false;
        tweening = false;
    }

    /// <summary>Shows the damage at the contact point, rising and growing over <paramref name="time"/> seconds of game time.</summary>
    public void PlayTween(int damage, Vector3 contactPoint, float time, bool isCritical)
    {
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }

        onActive = true;
        if (textDamage)
        {
            textDamage!.enabled = true;
            textDamage.text = KvBlockRules.NumberText(damage);
            textDamage.color = isCritical ? CriticalColor : colorNormal;
        }

        transform.position = contactPoint;
        start = contactPoint;
        targetScale = scaleTextDamage * (isCritical ? CriticalScale : NormalScale);
        tweenTime = time;
        hideAfter = isCritical ? time * CriticalHold : time;
        elapsed = 0f;
        tweening = true;
        SetScale(scaleTextDamage * 0.1f);
    }

    protected override void Update()
    {
        if (!tweening)
        {
            return;
        }

        elapsed += Time.deltaTime;
        var t = tweenTime <= 0f ? 1f : Math.Min(elapsed / tweenTime, 1f);
        var eased = 1f - MathF.Pow(1f - t, 3f);
        SetScale(Vector3.Lerp(scaleTextDamage * 0.1f, targetScale, eased));
        transform.position = start + new Vector3(0f, Rise * eased, 0f);
        if (elapsed >= hideAfter)
        {
            tweening = false;
            onActive = false;
            if (textDamage)
            {
                textDamage!.enabled = false;
            }
        }
    }

    // A world canvas draws at its own scale, so the canvas follows the object's.
    private void SetScale(Vector3 scale)
    {
        transform.localScale = scale;
        if (canvas)
        {
            canvas!.worldScale = canvasScale * (scaleTextDamage.X == 0f ? 0f : scale.X / scaleTextDamage.X);
        }
    }
}
