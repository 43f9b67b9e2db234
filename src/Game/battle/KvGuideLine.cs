using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>
/// The dotted aim guide: dots stream from the launcher's arrow along the aim up to the first wall or
/// block a knight would strike, with a marker where the knight's sphere would touch it. It also holds
/// the aim direction the volley is fired along.
/// </summary>
public partial class KvGuideLine : JxState<KvGuideLine.State>
{
    /// <summary>The launcher's arrow; where the line starts.</summary>
    public Transform? transformArrow;

    public GameObject? dotTemplate;
    public GameObject? endTemplate;

    public int numberOfDot = 10;

    /// <summary>Length of the line, also the reach of the sweep.</summary>
    public float lineLength = 20f;

    /// <summary>How fast the dots travel outward, units per second of game time.</summary>
    public float dotSpeedPerSecond = 5f;

    public float minScale = 0.5f;
    public float maxScale = 1f;

    public GameObject? endObject;
    public GameObject[] arrayDot = [];
    public float[] arrayDistanceDot = [];
    public float dotDistanceBetweein;
    public int layerMask;
    public Vector3 startPosition;

    /// <summary>The aim, a unit vector in the ground plane; the launcher fires along it.</summary>
    public Vector3 aimDirection = Vector3.UnitZ;

    private float radius = 1f;

    private static float UnitRadius => KvConfig.Static?.unitRadius ?? 1f;

    /// <summary>
    /// A guide line under <paramref name="parent"/> starting at <paramref name="arrow"/>, with flat white
    /// dots and a translucent sphere marker; it is left inactive, as the launcher shows it only to aim.
    /// </summary>
    public static KvGuideLine Create(Transform parent, Transform arrow)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject("GuideLine");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var templates = new GameObject("GuideLineTemplates");
        templates.SetActive(false);
        templates.transform.SetParent(go.transform, false);
        var dot = new GameObject("dot");
        dot.transform.SetParent(templates.transform, false);
        MeshRenderer.AddTo(dot, PrimitiveType.Sphere, Color.white).castShadows = false;
        var end = new GameObject("end");
        end.transform.SetParent(templates.transform, false);
        MeshRenderer.AddTo(end, PrimitiveType.Sphere, new Color(1f, 1f, 1f, 0.35f)).castShadows = false;

        var guide = go.AddComponent<KvGuideLine>();
        guide.transformArrow = arrow;
        guide.dotTemplate = dot;
        guide.endTemplate = end;
        return guide;
    }

    protected override void Awake()
    {
        var r = UnitRadius;
        arrayDot = new GameObject[Math.Max(0, numberOfDot)];
        arrayDistanceDot = new float[arrayDot.Length];
        for (var i = 0; i < arrayDot.Length; i++)
        {
            var dot = dotTemplate is not null ? Instantiate(dotTemplate) : new GameObject("dot");
            dot.SetActive(false);
            dot.transform.SetParent(transform, false);
            dot.transform.localScale = DotScale(r, 1f);
            arrayDot[i] = dot;
        }

        endObject = endTemplate is not null ? Instantiate(endTemplate) : new GameObject("end");
        endObject.SetActive(false);
        endObject.transform.SetParent(transform, false);
        endObject.transform.localScale = new Vector3(2f * r);
        dotDistanceBetweein = numberOfDot > 0 ? lineLength / numberOfDot : lineLength;
        layerMask = LayerMask.GetMask("wall", "wall_far", "enemy");
    }

    protected override void OnEnable()
    {
        StopAllCoroutines();
        Goto(State.DISABLE);
    }

    /// <summary>Aiming begins: the line starts where the arrow is now.</summary>
    public void Aiming()
    {
        startPosition = transformArrow is not null ? transformArrow.position : transform.position;
        SetNextState(State.AIMMING);
    }

    /// <summary>Sets the aim from the signed angle to the forward axis (positive to the right), held within the guide's limit.</summary>
    public void UpdateAimDirection(float inDegree)
    {
        var max = KvConfig.Static?.maxGuideAngle ?? 82.5f;
        var angle = Math.Clamp(inDegree, -max, max) * EngineMath.Deg2Rad;
        aimDirection = Vector3.Normalize(new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)));
    }

    private IEnumerator DISABLE_STATE()
    {
        ShowAll(false);
        while (m_State == State.DISABLE)
        {
            yield return null;
        }

        NextState();
    }

    private IEnumerator AIMMING_STATE()
    {
        for (var i = 0; i < arrayDot.Length; i++)
        {
            arrayDot[i].SetActive(true);
            arrayDistanceDot[i] = dotDistanceBetweein * i;
        }

        endObject?.SetActive(true);
        radius = UnitRadius;
        while (m_State == State.AIMMING)
        {
            Draw();
            yield return null;
        }

        NextState();
    }

    // One frame of the line: dots placed at their distances up to the first obstacle, then moved on.
    private void Draw()
    {
        var reach = float.MaxValue;
        Vector3 end;
        if (Physics.SphereCast(startPosition, radius, aimDirection, out var hit, lineLength, layerMask))
        {
            reach = hit.distance - (1.5f * radius);
            end = hit.point + (hit.normal * radius);
        }
        else
        {
            end = startPosition + (aimDirection * lineLength);
        }

        if (endObject is not null)
        {
            endObject.transform.position = end;
        }

        var step = dotSpeedPerSecond * Time.deltaTime;
        for (var i = 0; i < arrayDot.Length; i++)
        {
            var dot = arrayDot[i];
            var distance = arrayDistanceDot[i];
            var shown = distance < reach;
            dot.SetActive(shown);
            if (shown)
            {
                dot.transform.position = startPosition + (aimDirection * distance);
            }

            dot.transform.localScale = DotScale(UnitRadius, DotSize(distance));
            distance += step;
            arrayDistanceDot[i] = distance > lineLength ? 0f : distance;
        }
    }

    /// <summary>A dot's size: <see cref="maxScale"/> at the arrow, shrinking evenly to <see cref="minScale"/> at the line's end.</summary>
    public float DotSize(float distance) =>
        EngineMath.Lerp(maxScale, minScale, lineLength > 0f ? distance / lineLength : 0f);

    // Dots stay flat discs as they shrink.
    private static Vector3 DotScale(float r, float size) => new(0.5f * r * size, 0.1f, 0.5f * r * size);

    private void ShowAll(bool show)
    {
        foreach (var dot in arrayDot)
        {
            dot.SetActive(show);
        }

        endObject?.SetActive(show);
    }
}
