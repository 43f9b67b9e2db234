/*
 * Sets up a playable battle in two stages. Build creates the managers and the pool, then an
 * inactive director that takes its settings; activating it runs Awake, which reads the stage data,
 * fills the inventory, builds the field and the HUD and adds the helper components. From then on
 * battle events arrive through JxEventListener and change KvInven, KvGameMaster or the director's
 * own fields. Update turns that state into HUD text and gold pops, so the event handlers never
 * write a counter themselves.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The development battle: builds the global managers, the pool and the field, and plays the game
/// master's battle side (currency events, rampart hit points, the HUD) until the real play scene does.
/// Reads "Battle:StartWave", "Battle:Mode" (NORMAL or CHALLENGE) and "Battle:Preset" (starter or rich).
/// </summary>
public class BattleDevDirector : Behaviour
{
    public const string ObjectName = "BattleDevDirector";

    /// <summary>
    /// Awake uses this for the inventory, the theme and the game master, so it must be set before
    /// the object becomes active; Build raises it to at least 1.
    /// </summary>
    public int startWave = 1;

    public GameMode mode = GameMode.NORMAL;

    public string preset = "starter";

    /// <summary>"Battle:Turrets" (default true): the inventory gets two turrets of each kind.</summary>
    public bool turrets = true;

    /// <summary>Whether the battle holds the electric pet beside the launcher ("Battle:Pet", on by default).</summary>
    public bool withPet = true;

    /// <summary>
    /// Null until Awake has built the field; BattleDevBoard refuses to start without it.
    /// </summary>
    public BattleScene? scene;

    public Text? textGold;
    public Text? textGem;
    public Text? textParts;
    public Text? textHp;
    public Text? textWave;
    public Text? textStage;
    public Text? textTimer;

    /// <summary>The stage on the board, as the spawner reports it.</summary>
    public int currentStage = 1;

    /// <summary>Seconds left on the mob-move timer; negative once it ran out, or before it first runs.</summary>
    public float mobMoveLeft = -1f;

    /// <summary>
    /// The last values written to the HUD. They start at values the counters do not begin with, so
    /// the first refresh writes even a 0. The timer needs int.MinValue because -1 is a real value
    /// there, shown as "Move --".
    /// </summary>
    private long shownGold = -1;
    private long shownGem = -1;
    private int shownParts = -1;
    private int shownHp = int.MinValue;
    private int shownWave = -1;
    private int shownStage = -1;
    private int shownTimer = int.MinValue;

    public static readonly Color HudBack = new(0f, 0f, 0f, 0.45f);

    /// <summary>Builds the development battle in the host from the configuration.</summary>
    public static BattleDevDirector Build(EngineHost host, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(config);
        host.MakeCurrent();

        var global = new GameObject(KvSceneStarter.GlobalName);
        EngineObject.DontDestroyOnLoad(global);
        global.AddComponent<KvConfig>();
        global.AddComponent<KvData>();
        global.AddComponent<KvInven>();
        global.AddComponent<KvSoundManager>();

        KvBattleTemplates.RegisterAll();
        var pool = new GameObject(JxObjectPool.ObjectName);
        pool.AddComponent<JxObjectPool>();

        var go = new GameObject(ObjectName);
        // The object stays inactive while it is put together. If it were active, AddComponent
        // would run Awake at once, with the default wave, mode and preset instead of the
        // configured ones.
        go.SetActive(false);
        var director = go.AddComponent<BattleDevDirector>();
        // A configured 0 or -3 becomes wave 1.
        director.startWave = Math.Max(1, config.GetInt("Battle:StartWave", 1));
        // Case does not matter, so "challenge" works too; text that does not parse gives NORMAL.
        director.mode = Enum.TryParse<GameMode>(config.GetString("Battle:Mode", "NORMAL"), true, out var m) ? m : GameMode.NORMAL;
        director.preset = config.GetString("Battle:Preset", "starter");
        director.turrets = config.GetBool("Battle:Turrets", true);
        director.withPet = config.GetBool("Battle:Pet", true);
        KvBlockShowcase.AddIfAsked(go, config);
        KvFieldShowcase.AddIfAsked(go, config);
        BattleDevPlay.Add(go, config);
        BattleDevAds.AddIfAsked(go, config);
        // Awake runs here, so the battle is already built when Build returns.
        go.SetActive(true);
        return director;
    }

    protected override void Awake()
    {
        KvGameMaster.gameMode = mode;
        if (KvData.Static is { } data)
        {
            // The stage records are built at once: the battle needs its waves before the first frame.
            RunToEnd(data.CoroutineReadData(true));
        }

        // Comes after the stage data is read, because the rampart's hit points are looked up in
        // it.
        ApplyPreset();
        var theme = KvData.Static?.GetWaveTheme(startWave) ?? 0;
        scene = BattleScene.Build(theme);
        if (withPet)
        {
            KvUnitPetEletric.Create(scene.transform, BattleScene.SpawnPoint + KvUnitPetEletric.SceneOffset);
        }
        // The battle scene must have left a game master in Static by now; there is no fallback,
        // and the next line would throw on null.
        var master = KvGameMaster.Static!;
        master.currentWave = startWave;
        BuildHud(master);
        // The helpers come last because their Awake reads what was just made: BattleDevBoard needs
        // the scene, and BattleDevBossHud needs the canvasRoot that BuildHud sets.
        gameObject.AddComponent<BattleDevBoard>();
        gameObject.AddComponent<BattleDevLauncher>();
        gameObject.AddComponent<BattleDevSpells>();
        gameObject.AddComponent<BattleDevBossHud>();
        foreach (var name in Events)
        {
            JxEventListener.AddListener(name, this);
        }
    }

    /// <summary>
    /// Sent from Start rather than Awake, so the field is complete before the event goes out.
    /// </summary>
    protected override void Start() => JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, true);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    /// <summary>
    /// Each name has a handler method of the same name in this class; a new event needs both.
    /// </summary>
    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        GameEvents.EVENT_ADD_GOLD, GameEvents.EVENT_ADD_GEM, GameEvents.EVENT_ADD_PARTS, GameEvents.EVENT_ADD_BULLET, GameEvents.EVENT_ADD_STRONG,
        GameEvents.EVENT_SET_DAMAGE, GameEvents.EVENT_UI_SET_MOBMOVE_TIMER, GameEvents.EVENT_NEXT_STAGE, GameEvents.EVENT_NEXT_WAVE,
        GameEvents.EVENT_KILL_ENEMY, GameEvents.EVENT_KILL_ENEMY_BOSS,
    ];

    /// <summary>Game seconds between two gold pops at the counter.</summary>
    public const float GoldPopSeconds = 0.5f;

    private float goldPopAccum;

    // Runs a routine and the routines it yields to the end, here and now.
    private static void RunToEnd(System.Collections.IEnumerator routine)
    {
        // The top of the stack is the routine now running. If A yields B, B is pushed and runs to
        // its end, then is popped and A resumes after its yield. Other yielded values, such as
        // null or a timed wait, are passed over without waiting, so a routine that loops until a
        // later frame would never finish here.
        var stack = new Stack<System.Collections.IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is System.Collections.IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    private void ApplyPreset()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        inven.waveCurrent = startWave;
        // Ship level 0 is looked up as level 1. Missing data gives -1, and any result that is not
        // above 0 falls back to 100, so the battle never starts with an empty rampart.
        var hp = KvData.Static?.GetPlayerShip().GetHP(Math.Max(1, inven.shipLevel)) ?? -1;
        inven.haveHP = hp > 0 ? hp : 100;
        if (turrets)
        {
            KvWeaponTemplates.StockDevelopmentTurrets(inven);
        }
        // Any other preset text leaves the gold, gems and parts as the inventory already had them.
        if (string.Equals(preset, "rich", StringComparison.OrdinalIgnoreCase))
        {
            inven.haveGold = 1_000_000;
            inven.haveGem = 10_000;
            inven.haveParts = 500;
        }
    }

    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus)
    {
        // The inventory is credited at once, while the pop waits in the game master's queue, so
        // the counter can run ahead of the pops. Without needGoldPlus neither happens.
        if (needGoldPlus && KvInven.Static is { } inven)
        {
            inven.haveGold += gold;
            KvGameMaster.Static?.listAddGold.Add(new KvUIDigitEffect.AddGoldData(isBig, gold));
        }
    }

    public void EVENT_ADD_GEM(int gems)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveGem += gems;
        }
    }

    public void EVENT_ADD_PARTS(int parts)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveParts += parts;
        }
    }

    public void EVENT_ADD_BULLET(int bullets)
    {
        if (KvInven.Static is { } inven)
        {
            inven.haveBullet += bullets;
        }
    }

    // A strong box casts the strong spell whatever else is running; the amount is not used.
    public void EVENT_ADD_STRONG(int amount) => KvGameMaster.Static?.spellManager?.Spell_Strong();

    public void EVENT_SET_DAMAGE(int damage)
    {
        if (KvInven.Static is { } inven)
        {
            // Hit points stop at 0: 30 less a damage of 50 leaves 0, though the pop still shows
            // the full 50.
            inven.haveHP = Math.Max(0, inven.haveHP - damage);
        }

        Pop(KvGameMaster.DigitEffectRed, textHp, "-", damage, false);
    }

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor) => KvGameMaster.Static?.FlyGold(block, false, true, byMeteor);

    // The boss's coins all at once here; the real game master spaces them out.
    public void EVENT_KILL_ENEMY_BOSS(KvUnitBlock block, float delay, bool byMeteor)
    {
        if (KvGameMaster.Static is not { } master)
        {
            return;
        }

        for (var i = 0; i < 9; i++)
        {
            // The third argument is true for the ninth flight alone, as it is for the single
            // flight of an ordinary kill.
            master.FlyGold(block, true, i == 8, byMeteor);
        }
    }

    // One pop at most every half second of game time, oldest first; a pop after a quiet spell shows at once.
    private void PopQueuedGold()
    {
        if (KvGameMaster.Static is not { } master)
        {
            return;
        }

        // The time is tested before this frame's share is added. With frames of 0.2 s, the frames
        // after a pop test 0.2, 0.4 and 0.6, so the next pop comes on the third. The sum keeps
        // growing while the queue is empty.
        if (goldPopAccum > GoldPopSeconds && master.listAddGold.Count > 0)
        {
            goldPopAccum = 0f;
            var data = master.listAddGold[0];
            master.listAddGold.RemoveAt(0);
            Pop(KvGameMaster.DigitEffectYellow, textGold, "+", data.goldAmount, data.isBig);
        }

        goldPopAccum += Time.deltaTime;
    }

    private static void Pop(string template, Text? counter, string sign, long amount, bool isBig)
    {
        // Without a counter or a pooled object only the pop is lost; the callers have already
        // changed the inventory.
        if (counter is null || JxObjectPool.Static?.Take(template) is not { } go)
        {
            return;
        }

        go.SetActive(true);
        // Passing false keeps the object's local placement, so the pop appears relative to its
        // counter and not where it last stood in the world.
        go.transform.SetParent(counter.transform, false);
        if (go.GetComponent<Text>() is { } text)
        {
            text.text = sign + KvGameMaster.DigitWithScaling(amount);
        }

        go.GetComponent<KvUIDigitEffect>()?.StartEffect(isBig);
    }

    public void EVENT_UI_SET_MOBMOVE_TIMER(float left, float duration) => mobMoveLeft = left;

    public void EVENT_NEXT_STAGE(int stage) => currentStage = stage;

    public void EVENT_NEXT_WAVE(int wave, bool alreadyFinal)
    {
        if (KvGameMaster.Static is { } master)
        {
            // The wave number and theme change as soon as the wave is announced, while
            // BattleDevBoard lets the first rows in only after NextWaveDelay.
            master.currentWave = wave;
        }

        scene?.ApplyTheme(KvData.Static?.GetWaveTheme(wave) ?? 0);
    }

    protected override void Update()
    {
        PopQueuedGold();
        RefreshHud();
    }

    // Texts change only when their value does, so a quiet frame allocates nothing.
    private void RefreshHud()
    {
        var inven = KvInven.Static;
        Show(textGold, inven?.haveGold ?? 0, ref shownGold, "Gold ");
        Show(textGem, inven?.haveGem ?? 0, ref shownGem, "Gems ");
        Show(textParts, inven?.haveParts ?? 0, ref shownParts, "Parts ");
        Show(textHp, inven?.haveHP ?? 0, ref shownHp, "HP ");
        Show(textWave, KvGameMaster.Static?.currentWave ?? startWave, ref shownWave, "Wave ");
        Show(textStage, currentStage, ref shownStage, "Stage ");
        // Rounds up, so 2.1 s left reads "3s" and "0s" appears only at exactly 0; every negative
        // time becomes -1.
        var seconds = mobMoveLeft < 0f ? -1 : (int)MathF.Ceiling(mobMoveLeft);
        if (textTimer is not null && seconds != shownTimer)
        {
            shownTimer = seconds;
            textTimer.text = seconds < 0 ? "Move --" : "Move " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        }
    }

    private static void Show(Text? text, long value, ref long shown, string label)
    {
        if (text is not null && value != shown)
        {
            shown = value;
            text.text = label + KvGameMaster.DigitWithScaling(value);
        }
    }

    private static void Show(Text? text, int value, ref int shown, string label)
    {
        // A ref long cannot point at an int field, so the value goes through a local copy. The
        // cast back loses nothing, because the copy holds either the old int or the new one.
        long wide = shown;
        Show(text, value, ref wide, label);
        shown = (int)wide;
    }

    private void BuildHud(KvGameMaster master)
    {
        var canvas = UIBuilder.CreateCanvas("BattleCanvas", 10);
        canvas.fitDesignArea = true;
        // These roots must be set before BattleDevBossHud is added, which makes no banner and
        // registers for no events without canvasRoot.
        master.canvasRoot = canvas.rectTransform;
        master.gameRoot = canvas.transform;
        var centre = new Vector2(0.5f, 0.5f);

        var bar = UIBuilder.CreateImage(canvas.transform, "TopBar", centre, new Vector2(720f, 120f), new Vector2(0f, 580f), HudBack);
        // Columns lie 240 apart and each text is 230 wide, which leaves 10 between neighbours; a
        // wider text box would overlap the next.
        textGold = HudText(bar.transform, "Gold", -240f, 20f);
        textGem = HudText(bar.transform, "Gems", 0f, 20f);
        textParts = HudText(bar.transform, "Parts", 240f, 20f);
        textWave = HudText(bar.transform, "Wave", -240f, -25f);
        textStage = HudText(bar.transform, "Stage", 0f, -25f);
        textTimer = HudText(bar.transform, "Timer", 240f, -25f);
        var bottom = UIBuilder.CreateImage(canvas.transform, "BottomBar", centre, new Vector2(720f, 60f), new Vector2(0f, -610f), HudBack);
        textHp = HudText(bottom.transform, "HP", 0f, 0f);

        master.textGold = textGold;
        master.transformGold = textGold.transform;
        var score = UIBuilder.CreateRect(canvas.transform, "ScoreRoot", Vector2.Zero, Vector2.One, Vector2.Zero);
        master.scoreRoot = score.transform;
    }

    private static Text HudText(Transform parent, string name, float x, float y)
    {
        // The text starts empty and is filled by the first RefreshHud.
        var t = UIBuilder.CreateText(parent, name, new Vector2(0.5f, 0.5f), new Vector2(230f, 40f), new Vector2(x, y), string.Empty, 28);
        t.color = Color.white;
        return t;
    }
}
