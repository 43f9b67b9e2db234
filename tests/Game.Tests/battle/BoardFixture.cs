/*
 * Builds the world a board test runs in, all within the constructor: the static state is cleared,
 * a host is made current, the table texts and block templates are hooked into their static
 * sources, and only then are the data, pool, board and event recorder objects created. Tests then
 * add blocks with Put, move time with Frames or Seconds, and read the outcome from Board, Pool,
 * Events and Anchored. The static sources point at this fixture's own collections, so Dispose has
 * to run before another test relies on clean statics.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Battle;

/// <summary>
/// A headless host with the table hub, the object pool and one board: block templates by name, a
/// small stage table and a recorder of the board's events.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    /// <summary>
    /// The column order is a contract with Row, which writes its 24 values by position. A column
    /// added, dropped or moved here needs the same change there, or later values land under the
    /// wrong name.
    /// </summary>
    public const string StageHeader =
        "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
        "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

    /// <summary>
    /// Ids 1001, 2001 and 3001 are the ones Row writes by default, and their prefab names match
    /// templates the constructor registers. Id 4001 names MISSING, which no Template call
    /// registers, so a row using it asks for a block without a template.
    /// </summary>
    private const string Mobs = """
        id,mob_prefab_name,shot_bullet_prefab_name,base_Score
        1001,MOB,SHOT_STONE,10
        2001,LEADER,SHOT_STONE,20
        3001,BOSS,SHOT_STONE,50
        4001,MISSING,SHOT_STONE,10
        """;

    public const float Frame = 1f / 60f;

    private readonly List<GameObject> templates = [];

    /// <summary>
    /// Without rows the stage table holds a single stage 1 with one wave.
    /// </summary>
    public BoardFixture(params string[] stageRows)
    {
        // The reset has to precede the lines below, which fill static slots such as the CSV text
        // source and the template source.
        GameStatics.Reset();
        Host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        Host.MakeCurrent();
        // A fixed seed makes draws from GameRandom repeat from run to run.
        GameRandom.InitState(1);
        var tables = Tables = new Dictionary<string, string>
        {
            ["Data/stage"] = StageHeader + "\n" + string.Join("\n", stageRows.Length > 0 ? stageRows : [Row(1, wave: 1)]),
            ["Data/mob_attack"] = Mobs,
        };
        // The loader gets a lookup bound to the live dictionary, so a text replaced in Tables is
        // found at the next read. A path that isn't in it gives null.
        JxCSVLoader.TextSource = tables.GetValueOrDefault;

        Template<KvUnitEnemy01>("MOB", KvUnitBlock.Type.NORMAL);
        Template<KvUnitEnemyLeader>("LEADER", KvUnitBlock.Type.LEADER);
        Template<KvUnitEnemyBoss>("BOSS", KvUnitBlock.Type.BOSS, 2, 2);
        Template<KvUnitKnightJail>("JAIL", KvUnitBlock.Type.JAIL);
        Template<KvUnitKnightJail>("JAIL_EPIC", KvUnitBlock.Type.JAIL);
        Template<KvUnitBomb>("BOMB", KvUnitBlock.Type.BOMB);
        Template<KvUnitRedirector>("REDIRECTOR", KvUnitBlock.Type.REDIRECTOR);
        Template<KvUnitEnemy01>("WIDE", KvUnitBlock.Type.NORMAL, 2, 1);
        Template<KvUnitEnemy01>("DEEP", KvUnitBlock.Type.NORMAL, 1, 2);
        Template<KvUnitEnemy01>("BIG", KvUnitBlock.Type.NORMAL, 2, 2);
        // The folder name is ignored and the same list is handed out for any of them, so the
        // templates above must be registered before the pool is created.
        JxObjectPool.TemplateSource = _ => templates;

        Data = new GameObject("01.Global").AddComponent<KvData>();
        // The tables are read by a coroutine, so two frames are stepped before the pool and the
        // board are created.
        Data.StartCoroutine(Data.CoroutineReadData(true));
        Host.Step(Frame);
        Host.Step(Frame);
        Pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();

        var boardObject = new GameObject("board");
        Board = boardObject.AddComponent<KvEnemyForce>();
        var corner = new GameObject("leftTop");
        // The board measures its tiles from this corner. It is assigned before any further frame
        // is stepped, so the board doesn't run a frame without it.
        corner.transform.position = new Vector3(-12f, 0f, 40f);
        Board.leftTop = corner.transform;
        Events = new GameObject("events").AddComponent<EventLog>();
        foreach (var name in EventLog.Names)
        {
            // Events are heard by name, and each name in the list is also the name of a public
            // handler on EventLog.
            JxEventListener.AddListener(name, Events);
        }
    }

    public EngineHost Host { get; }

    /// <summary>The table texts by path; a table changed here is read again by its own Load.</summary>
    public Dictionary<string, string> Tables { get; }

    public KvData Data { get; }

    public JxObjectPool Pool { get; }

    public KvEnemyForce Board { get; }

    public EventLog Events { get; }

    /// <summary>A stage row of the table.</summary>
    public static string Row(
        int stage, int wave, int min = 1, int max = 1, int hp = 0, int mob = 1001, int bossLevel = 0,
        int miniLevel = -1, int jailPercent = 0, int formation = 1, int atkLimit = 0, int bombs = 0) =>
        $"{stage},0,0,{formation},{mob},{min},{max},{hp},3001,{bossLevel},2001,{miniLevel},JAIL,{jailPercent},0,3,100,{wave},{atkLimit},0.5,boss_alert,1,{bombs},BOMB";

    public void Frames(int n) => Host.StepFrames(n, Frame);

    /// <summary>
    /// Rounds up to whole frames: 0.01 seconds is 0.6 of a frame and runs one, while zero runs
    /// none.
    /// </summary>
    public void Seconds(float s) => Host.StepFrames((int)MathF.Ceiling(s / Frame), Frame);

    /// <summary>Takes a block from the pool, places it and enables it.</summary>
    public KvUnitBlock Put(string template, int x, int z, int hp = 100)
    {
        // The template name must be known to the pool, since a null result isn't handled. Tile and
        // hit points are set before SetActive, so code that runs on enabling already sees both.
        var block = Board.CreateMonster(template)!;
        Board.PlaceBlock(block, x, z);
        block.InitHealth(hp);
        block.gameObject.SetActive(true);
        return block;
    }

    /// <summary>The blocks anchored on the board, each once.</summary>
    public List<KvUnitBlock> Anchored()
    {
        var list = new List<KvUnitBlock>();
        // Empty slots are skipped but duplicates aren't removed, so a block larger than one tile
        // is listed once only as long as the board keeps it in one slot.
        foreach (var block in Board.arrayEnemy)
        {
            if (block)
            {
                list.Add(block!);
            }
        }

        return list;
    }

    public void Dispose()
    {
        // The host goes first, so whatever runs during its teardown still finds this fixture's
        // statics.
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Builds an inactive template with a footprint of sx by sy tiles. Only normal, leader and boss
    /// types are built with the attack flag; jails, bombs and redirectors go without it.
    /// </summary>
    private void Template<T>(string name, KvUnitBlock.Type type, int sx = 1, int sy = 1)
        where T : KvUnitBlock
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var attacks = type is KvUnitBlock.Type.NORMAL or KvUnitBlock.Type.LEADER or KvUnitBlock.Type.BOSS;
        var block = KvBlockTemplates.Build(root, new KvBlockTemplates.BlockRecipe(name, 0, typeof(T), type, 1, new Color(0.8f, 0.8f, 0.8f), attacks, []));
        block.sizeOfTileX = sx;
        block.sizeOfTileY = sy;
        templates.Add(root);
    }

    /// <summary>The board's announcements, in the order raised.</summary>
    public sealed class EventLog : Behaviour
    {
        /// <summary>
        /// A handler added below hears nothing until its name is listed here too, because the
        /// constructor registers exactly these.
        /// </summary>
        public static readonly string[] Names =
        [
            nameof(EVENT_NEXT_STAGE), nameof(EVENT_NEXT_WAVE), nameof(EVENT_UI_MSG_NICE), nameof(EVENT_UI_SET_MOBMOVE_TIMER),
            nameof(EVENT_MONSTER_APPROACH_WARNING), nameof(EVENT_SET_DAMAGE),
        ];

        public readonly List<int> stages = [];
        public readonly List<(int wave, bool final)> waves = [];
        public readonly List<Vector3> nice = [];
        public readonly List<float> timerLeft = [];
        public readonly List<int> wallDamage = [];

        /// <summary>Runs when a block hits the rampart, as the game master's hit points would.</summary>
        public Action? onWallHit;

        public void EVENT_NEXT_STAGE(int stage) => stages.Add(stage);

        public void EVENT_NEXT_WAVE(int wave, bool final) => waves.Add((wave, final));

        public void EVENT_UI_MSG_NICE(Vector3 at) => nice.Add(at);

        public void EVENT_UI_SET_MOBMOVE_TIMER(float left, float duration) => timerLeft.Add(left);

        public void EVENT_SET_DAMAGE(int damage)
        {
            // The damage is recorded before the callback runs, so onWallHit can already read it
            // from wallDamage.
            wallDamage.Add(damage);
            onWallHit?.Invoke();
        }

        public void EVENT_MONSTER_APPROACH_WARNING(bool on)
        {
        }
    }
}
