using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The development battle's boss screens until the play scene has its own: the boss alert as a
/// banner across the board, and the battle's reward flying to the gold and gem counters. The
/// director credits the reward itself; the flights here only show it. The key B defeats the boss,
/// and every state of the battle is logged as "boss battle: ..." as the board enters it.
/// </summary>
public class BattleDevBossHud : Behaviour
{
    /// <summary>Game seconds the alert banner stays.</summary>
    public const float BannerSeconds = 2.5f;

    /// <summary>Game seconds a reward takes to reach its counter.</summary>
    public const float FlightSeconds = 0.9f;

    public static readonly Color BannerColor = new(0.45f, 0.02f, 0.02f, 0.85f);
    public static readonly Color GemColor = new(0.55f, 0.85f, 1f);

    public GameObject? banner;
    public Text? bannerText;
    public Text? gemFlyer;

    /// <summary>Game seconds the banner has left; 0 when hidden.</summary>
    public float bannerLeft;

    private float gemFlight = -1f;
    private KvEnemyForce.State loggedState = KvEnemyForce.State.SPAWN;
    private Vector3 gemFrom;

    [StaticCache("fixed event names")]
    private static readonly string[] Events = ["EVENT_UI_MSG_BOSS_ALERT", "EVENT_ADD_GOLD", "EVENT_ADD_GEM"];

    protected override void Awake()
    {
        if (KvGameMaster.Static?.canvasRoot is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        var image = UIBuilder.CreateImage(canvas.transform, "BossAlert", centre, new Vector2(720f, 150f), new Vector2(0f, 180f), BannerColor);
        banner = image.gameObject;
        bannerText = UIBuilder.CreateText(image.transform, "Text", centre, new Vector2(700f, 130f), Vector2.Zero, "WARNING  -  BOSS", 64);
        bannerText.color = Color.white;
        banner.SetActive(false);
        gemFlyer = UIBuilder.CreateText(canvas.transform, "GemFlyer", centre, new Vector2(220f, 60f), Vector2.Zero, string.Empty, 40);
        gemFlyer.color = GemColor;
        gemFlyer.gameObject.SetActive(false);
        foreach (var name in Events)
        {
            JxEventListener.AddListener(name, this);
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_UI_MSG_BOSS_ALERT(string? image)
    {
        bannerLeft = BannerSeconds;
        banner?.SetActive(true);
    }

    // Only the battle's own reward flies from the board; coins arriving at the counter raise this too.
    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus)
    {
        if (needGoldPlus && IsBattleReward() && KvGameMaster.Static is { } master)
        {
            master.FlyGoldFrom(BoardCentre(), gold, true, false);
        }
    }

    public void EVENT_ADD_GEM(int gems)
    {
        if (IsBattleReward() && gemFlyer is { } flyer)
        {
            flyer.text = "+" + KvGameMaster.DigitWithScaling(gems);
            flyer.transform.localPosition = KvGameMaster.WorldToScoreRoot(BoardCentre());
            gemFrom = flyer.transform.position;
            flyer.gameObject.SetActive(true);
            gemFlight = 0f;
        }
    }

    protected override void Update()
    {
        if (KvGameMaster.Static?.enemyForce is { } board && board)
        {
            var state = board.GetState();
            if (state != loggedState)
            {
                loggedState = state;
                if (state >= KvEnemyForce.State.B_SPAWN && state <= KvEnemyForce.State.B_END)
                {
                    Debug.Log("boss battle: " + state + " at frame " + Time.frameCount);
                }
            }

            if (Input.GetKeyDown(KeyCode.B) && board.unitBoss is { } boss && boss)
            {
                boss.Damage(int.MaxValue, KvUnitBlock.DamagedBy.NORMAL);
            }
        }

        if (bannerLeft > 0f)
        {
            bannerLeft -= Time.deltaTime;
            if (bannerLeft <= 0f)
            {
                bannerLeft = 0f;
                banner?.SetActive(false);
            }
        }

        if (gemFlight >= 0f && gemFlyer is { } flyer)
        {
            gemFlight += Time.deltaTime;
            var to = GetComponent<BattleDevDirector>()?.textGem is { } counter ? counter.transform.position : flyer.transform.position;
            var t = Math.Clamp(gemFlight / FlightSeconds, 0f, 1f);
            flyer.transform.position = Vector3.Lerp(gemFrom, to, t * t);
            if (t >= 1f)
            {
                gemFlight = -1f;
                flyer.gameObject.SetActive(false);
            }
        }
    }

    private static bool IsBattleReward() => KvGameMaster.Static?.enemyForce is { } board && board && board.GetState() == KvEnemyForce.State.B_END;

    private static Vector3 BoardCentre() => BattleScene.TileCentre(2, 4, 2f) + new Vector3(2f, 0f, 0f);
}
