using System.Numerics;
using System.Text;
using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// The development battle's showcase wave: one block of every kind on the board at the first turn,
/// a fan of knights on the key K while no launcher fires them, and every block event written to the log
/// in the order it is raised.
/// </summary>
public class KvBlockShowcase : Behaviour
{
    /// <summary>The knight template the fan fires.</summary>
    public const string KnightTemplate = "KNIGHT_01";

    /// <summary>Knights in one fan and the spread of their angles, degrees.</summary>
    public const int FanCount = 5;

    public const float FanSpread = 60f;

    /// <summary>Damage of a fan knight: low, so the wave lives long enough to count down, attack and reach the rampart.</summary>
    public const int FanDamage = 2;

    /// <summary>One showcase block: its template, anchor, hit points and whether it attacks.</summary>
    public readonly record struct Entry(string Template, int X, int Z, int Hp, bool Attacks);

    /// <summary>The wave: every kind, with a few on the last rows so they crash or fly off in the first moves.</summary>
    [StaticCache("a fixed showcase wave")]
    public static readonly Entry[] Wave =
    [
        new("MOB_SLIME", 0, 5, 6, true),
        new("MOB_DEMON", 1, 5, 30, true),
        new("MINIBOSS_OGRE", 4, 5, 40, true),
        new("MINIBOSS_GIANT", 5, 5, 40, true),
        new("BOSS_SLIME_KING", 2, 5, 80, true),
        new("MOB_GOLD", 0, 6, 8, false),
        new("MOB_BOMB", 1, 6, 10, false),
        new("KNIGHT_JAIL", 4, 6, 10, false),
        new("KNIGHT_JAIL_EPIC", 5, 6, 10, false),
        new("MOB_REDIRECTOR", 2, 7, 5, false),
        new("SUMMON_IMP", 3, 7, 12, true),
        new("MOB_SKELETON", 1, 8, 25, true),
        new("MINIBOSS_LICH", 4, 8, 40, true),
        new("KNIGHT_JAIL", 0, 9, 10, false),
        new("MOB_REDIRECTOR", 5, 9, 5, false),
    ];

    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        GameEvents.EVENT_KILL_ENEMY, GameEvents.EVENT_KILL_ENEMY_BOSS, GameEvents.EVENT_REMOVE_ENEMY, GameEvents.EVENT_REMOVE_FROM_TILE_BUFFER,
        GameEvents.EVENT_SET_DAMAGE, GameEvents.EVENT_SPAWN_KNIGHT_IN_FIELD, GameEvents.EVENT_DAMAGE_BY_BOMB, GameEvents.EVENT_ADD_EXP,
        GameEvents.EVENT_UI_MSG_GOOD, GameEvents.EVENT_DAMAGE_ALL_REGION, GameEvents.EVENT_UNIT_GROUNDED,
    ];

    private readonly StringBuilder line = new();
    private bool placed;

    /// <summary>The blocks the showcase placed, for the tests and the log.</summary>
    public List<KvUnitBlock> blocks = [];

    /// <summary>Adds the showcase to the development battle when the setting "Battle:Showcase" is true.</summary>
    public static void AddIfAsked(GameObject director, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(director);
        ArgumentNullException.ThrowIfNull(config);
        if (config.GetBool("Battle:Showcase", false))
        {
            director.AddComponent<KvBlockShowcase>();
        }
    }

    /// <summary>Places the wave on the board's free cells; a cell that is taken keeps what stands there.</summary>
    public static List<KvUnitBlock> Place(KvEnemyForce board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var list = new List<KvUnitBlock>();
        foreach (var e in Wave)
        {
            var recipe = KvBlockTemplates.Find(e.Template);
            if (recipe is null || !IsFree(board, e.X, e.Z, recipe.Size))
            {
                continue;
            }

            var block = recipe.Type == KvUnitBlock.Type.JAIL ? board.CreateKnightJail(e.Template) : board.CreateMonster(e.Template);
            if (block is null)
            {
                continue;
            }

            board.PlaceBlock(block, e.X, e.Z);
            block.InitHealth(e.Hp);
            block.SetHealthCurrent(e.Hp);
            // A bomb's blast reads its stage: ten gives its neighbours 5 each.
            block.level = recipe.Type == KvUnitBlock.Type.BOMB ? 10 : e.Hp;
            block.SetAttackForce(e.Attacks);
            KvFxControl.PlayOnce("CFXM_Spwan", block.transform.position, 1.5f);
            block.gameObject.SetActive(true);
            list.Add(block);
        }

        return list;
    }

    protected override void Awake()
    {
        foreach (var e in Events)
        {
            JxEventListener.AddListener(e, this);
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void Update()
    {
        var board = KvGameMaster.Static?.enemyForce;
        if (!placed && board && board!.GetState() == KvEnemyForce.State.ATTACK)
        {
            placed = true;
            blocks = Place(board);
            Debug.Log("showcase: " + blocks.Count + " blocks placed");
        }

        if (Input.GetKeyDown(KeyCode.K))
        {
            FireFan();
        }
    }

    /// <summary>Fires a fan of knights from the rampart while the scene has no launcher to do it.</summary>
    public void FireFan()
    {
        if (KvGameMaster.Static?.playerScript || JxObjectPool.Static is not { } pool)
        {
            return;
        }

        var from = KvGameMaster.Static?.spawnPoint is { } spawn && spawn ? spawn.position + new Vector3(0f, 1f, 2f) : new Vector3(0f, 1f, -2f);
        for (var i = 0; i < FanCount; i++)
        {
            if (pool.Take(KnightTemplate)?.GetComponent<KvUnitMyBase>() is not { } knight)
            {
                return;
            }

            var yaw = (-FanSpread / 2f) + (FanSpread * i / (FanCount - 1));
            var rad = yaw * MathF.PI / 180f;
            knight.transform.position = from;
            knight.gameObject.SetActive(true);
            knight.InitUnit(0, 0, FanDamage, 0);
            knight.Fire(new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), 0f);
        }
    }

    public void EVENT_UNIT_GROUNDED(KvUnitMyBase knight)
    {
        // The launcher takes its knights back; without one the showcase does.
        if (!KvGameMaster.Static?.playerScript && knight)
        {
            JxObjectPool.Static?.Return(knight.gameObject);
        }
    }

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor) => Write(GameEvents.EVENT_KILL_ENEMY, block, byMeteor);

    public void EVENT_KILL_ENEMY_BOSS(KvUnitBlock block, float delay, bool byMeteor) => Write(GameEvents.EVENT_KILL_ENEMY_BOSS, block, byMeteor);

    public void EVENT_REMOVE_ENEMY(KvUnitBlock block, bool niceMessage) => Write(GameEvents.EVENT_REMOVE_ENEMY, block, niceMessage);

    public void EVENT_REMOVE_FROM_TILE_BUFFER(KvUnitBlock block) => Write(GameEvents.EVENT_REMOVE_FROM_TILE_BUFFER, block, null);

    public void EVENT_SET_DAMAGE(int damage) => Write(GameEvents.EVENT_SET_DAMAGE, null, damage);

    public void EVENT_SPAWN_KNIGHT_IN_FIELD(Vector3 position, RwSocket.ItemType item) => Write(GameEvents.EVENT_SPAWN_KNIGHT_IN_FIELD, null, item);

    public void EVENT_DAMAGE_BY_BOMB(KvUnitBlock bomb, int damage) => Write(GameEvents.EVENT_DAMAGE_BY_BOMB, bomb, damage);

    public void EVENT_ADD_EXP(int exp, Vector3 position, bool byMeteor) => Write(GameEvents.EVENT_ADD_EXP, null, exp);

    public void EVENT_UI_MSG_GOOD(Vector3 position) => Write(GameEvents.EVENT_UI_MSG_GOOD, null, null);

    public void EVENT_DAMAGE_ALL_REGION(int damage, int line, int row) => Write(GameEvents.EVENT_DAMAGE_ALL_REGION, null, row);

    private static bool IsFree(KvEnemyForce board, int x, int z, int size)
    {
        for (var i = 0; i < size; i++)
        {
            for (var j = 0; j < size; j++)
            {
                if (x + i > 5 || z - j < 0 || board.GetMonster(x + i, z - j) is not null)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Write(string name, KvUnitBlock? block, object? value)
    {
        line.Clear().Append("showcase: ").Append(name);
        if (block is not null)
        {
            line.Append(' ').Append(block.name).Append(" (").Append(block.tileX).Append(',').Append(block.tileZ).Append(')');
        }

        if (value is not null)
        {
            line.Append(' ').Append(value);
        }

        Debug.Log(line.ToString());
    }
}
