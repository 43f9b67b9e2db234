/*
 * Plays the princess's spell and game-over sequences in answer to broadcast events. A spell event
 * starts CoroutineSpell, which slides her in and then broadcasts the start of the skill, its
 * effect and its end at fixed times. The ending event starts CoroutineEnding, and what it changes
 * is put back only by EVENT_UI_ENDING_EVENT_ENDED. Start must have gathered the graphics and the
 * resting scale before a sequence can show or scale her. Overlapping spells share one figure and
 * one object, so runningSpells decides when both go off, while EVENT_GOTO_IDLE cuts everything
 * short.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>
/// The princess overlay of the battle screen: its spell animation is the clock of the meteor, spear
/// trap and strong spells, and at game over she crosses the screen crying. Positions are design units
/// on the battle canvas, from its centre.
/// </summary>
public class KvUIAnimationPrincess : Behaviour
{
    public const float EffectDelay = 0.1f;
    /// <summary>
    /// Counted from EVENT_SPELL_EFFECT, so a spell ends 0.1 + 3.25 = 3.35 seconds after its start
    /// sound.
    /// </summary>
    public const float SpellSeconds = 3.25f;

    /// <summary>Where she stands during a spell, and how far left she slides in from.</summary>
    public static readonly Vector2 SpellSpot = new(-230f, -150f);
    /// <summary>
    /// Same height as SpellSpot, so the slide is purely horizontal: 490 units, from -720 to -230.
    /// </summary>
    public static readonly Vector2 OffLeft = new(-720f, -150f);
    public const float SlideSeconds = 0.3f;

    public Animator? animControl;

    /// <summary>What draws her: every UI graphic of the overlay, switched off between sequences.</summary>
    public Graphic[] arrayRenderer = [];

    public Texture2D? textureNormal;
    public Texture2D? textureEnding;

    /// <summary>With no model material to carry the textures, the face image takes these colours instead.</summary>
    public Image? faceImage;
    public Color faceNormal = Color.white;
    public Color faceEnding = Color.white;

    public GameObject? tearRoot;

    public Vector3 initLocalScale = Vector3.One;

    public Material? materialPrincess;

    public KvSpell.Type CurSpell = KvSpell.Type.END;

    private RectTransform? rect;

    /// <summary>
    /// Raised and lowered by CoroutineSpell; EVENT_GOTO_IDLE zeroes it, because a stopped coroutine
    /// never reaches its own decrement.
    /// </summary>
    private int runningSpells;

    /// <summary>
    /// Awake registers just the names listed here, so a new handler needs an entry too.
    /// </summary>
    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        nameof(EVENT_UI_PRINCESS_SPELL), nameof(EVENT_UI_PRINCESS_ANIMATION), nameof(EVENT_UI_PRINCESS_ENDING),
        nameof(EVENT_UI_ENDING_EVENT_ENDED), nameof(EVENT_GOTO_IDLE),
    ];

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        foreach (var name in Events)
        {
            JxEventListener.AddListener(name, this);
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void Start()
    {
        initLocalScale = transform.localScale;
        // Passing true takes in inactive children as well, so graphics under a switched-off object
        // still follow SetFigure.
        arrayRenderer = GetComponentsInChildren<Graphic>(true);
        SetFigure(false);
        // Stays null when there is no mesh renderer below, and SetFace then tints faceImage.
        materialPrincess = GetComponentInChildren<MeshRenderer>(true)?.material;
        tearRoot?.SetActive(false);
    }

    /// <summary>Spell animations now running; two may overlap.</summary>
    public int RunningSpells => runningSpells;

    private void EVENT_UI_PRINCESS_SPELL(KvSpell.Type type)
    {
        // The object is off between sequences and must be active before it can run a coroutine.
        gameObject.SetActive(true);
        StartCoroutine(CoroutineSpell(type));
    }

    private void EVENT_UI_PRINCESS_ANIMATION(string trigger) => animControl?.SetTrigger(trigger);

    private void EVENT_UI_PRINCESS_ENDING()
    {
        gameObject.SetActive(true);
        StartCoroutine(nameof(CoroutineEnding));
    }

    private void EVENT_UI_ENDING_EVENT_ENDED()
    {
        transform.localScale = initLocalScale;
        SetFigure(false);
        SetFace(textureNormal, faceNormal);
        tearRoot?.SetActive(false);
        gameObject.SetActive(false);
    }

    private void EVENT_GOTO_IDLE()
    {
        // Stopping the coroutines skips the end of CoroutineSpell, so the lines below do its work:
        // count, camera layers, figure and both closing events. CurSpell is the last type
        // announced, or END if there was none.
        StopAllCoroutines();
        runningSpells = 0;
        KvSpell.SetMainCameraLayers(true, KvSpell.LayerLevel, KvSpell.LayerGround);
        SetFigure(false);
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, false, CurSpell);
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_END, CurSpell);
    }

    private IEnumerator CoroutineSpell(KvSpell.Type type)
    {
        runningSpells++;
        SetFigure(true);
        StartCoroutine(CoroutineMove(OffLeft, SpellSpot, SlideSeconds, initLocalScale, initLocalScale, SlideSeconds));
        yield return null;

        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, true, type);
        CurSpell = type;
        // Of the spell types, only METHO hides the level and ground layers while it runs.
        if (type == KvSpell.Type.METHO)
        {
            KvSpell.SetMainCameraLayers(false, KvSpell.LayerLevel, KvSpell.LayerGround);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.SPELL_START);
        yield return new WaitForSeconds(EffectDelay);

        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_EFFECT, type);
        yield return new WaitForSeconds(SpellSeconds);

        runningSpells = Math.Max(0, runningSpells - 1);
        // An overlapping animation keeps the figure; the first to end still gives the layers back.
        if (runningSpells == 0)
        {
            SetFigure(false);
        }

        KvSpell.SetMainCameraLayers(true, KvSpell.LayerLevel, KvSpell.LayerGround);
        JxEventListener.Broadcast(GameEvents.EVENT_SPELL_END, type);
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, false, type);
        // Switching off comes after the broadcasts and reads the count again, so the object stays
        // on if another spell is running by then.
        if (runningSpells == 0)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Timeline from the start: slide in until 0.75 s, growing until 0.9 s; "gameover" trigger at
    /// 0.5 s; crying face and tears at 1.25 s; exit to the right from 2.75 s, taking 1 s.
    /// </summary>
    private IEnumerator CoroutineEnding()
    {
        SetFigure(true);
        var centre = new Vector2(0f, 0f);
        Place(new Vector2(-720f, 0f));
        StartCoroutine(CoroutineMove(new Vector2(-720f, 0f), centre, 0.75f, initLocalScale, 1.75f * initLocalScale, 0.9f));
        yield return new WaitForSeconds(0.5f);

        animControl?.SetTrigger("gameover");
        yield return new WaitForSeconds(0.75f);

        SetFace(textureEnding, faceEnding);
        tearRoot?.SetActive(true);
        yield return new WaitForSeconds(1.5f);

        // Starts from the current position and scale, so she leaves without a jump.
        StartCoroutine(CoroutineMove(Position, new Vector2(720f, 0f), 1f, transform.localScale, initLocalScale, 1f));
    }

    private Vector2 Position => rect?.anchoredPosition ?? Vector2.Zero;

    private void Place(Vector2 at)
    {
        if (rect is not null)
        {
            rect.anchoredPosition = at;
        }
    }

    // A cubic ease-out of the position and the scale, in game time.
    private IEnumerator CoroutineMove(Vector2 from, Vector2 to, float moveSeconds, Vector3 scaleFrom, Vector3 scaleTo, float scaleSeconds)
    {
        var t = 0f;
        // The longer duration rules the loop. With 0.75 s of movement and 0.9 s of scaling, the
        // position rests at its target for the last 0.15 s.
        var total = MathF.Max(moveSeconds, scaleSeconds);
        while (true)
        {
            Place(Vector2.Lerp(from, to, EaseOut(t / moveSeconds)));
            transform.localScale = Vector3.Lerp(scaleFrom, scaleTo, EaseOut(t / scaleSeconds));
            // Tested after placing, so the last pass has both ratios at 1 or more and lands
            // exactly on the targets.
            if (t >= total)
            {
                yield break;
            }

            yield return null;
            t += Time.deltaTime;
        }
    }

    private static float EaseOut(float x)
    {
        // The clamp holds the result at 1 once time runs over. Halfway, x = 0.5 gives 1 - 0.125 =
        // 0.875, so most of the way is covered early.
        var u = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - (u * u * u);
    }

    /// <summary>
    /// The animator is switched together with the graphics, so it does not run while she is hidden.
    /// </summary>
    private void SetFigure(bool on)
    {
        if (animControl is not null && animControl)
        {
            animControl.enabled = on;
        }

        foreach (var graphic in arrayRenderer)
        {
            if (graphic)
            {
                graphic.enabled = on;
            }
        }
    }

    private void SetFace(Texture2D? texture, Color face)
    {
        // A material takes the texture and the colour is ignored; the colour counts only without a
        // material.
        if (materialPrincess is not null)
        {
            materialPrincess.mainTexture = texture;
        }
        else if (faceImage is not null && faceImage)
        {
            faceImage.color = face;
        }
    }
}
