using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;

namespace Game;

/// <summary>
/// The development battle's spells: puts them on the game master's object and the overlays on the
/// battle canvas, and stands in for the game master's skill buttons. M casts the meteor, T the spear
/// trap (down the launcher's column), H heal, G strong and F the fireball down the launcher's column.
/// It credits EVENT_RECOVER_HP on the rampart and plays the princess's game over when the rampart falls.
/// </summary>
public class BattleDevSpells : Behaviour
{
    /// <summary>Game seconds from the game over to the end of the princess's crossing.</summary>
    public const float EndingSeconds = 3.5f;

    public KvSpellManager? manager;
    public KvUIAnimationPrincess? princess;
    public KvUIAnimationKnight? knight;
    public PrincessAnimCtrl? princessModel;

    private MeshRenderer? glow;
    private bool gameOver;

    [StaticCache("fixed event names")]
    private static readonly string[] Events = [nameof(EVENT_RECOVER_HP), nameof(EVENT_SPELL_START), nameof(EVENT_SPELL_END)];

    protected override void Awake()
    {
        var director = GetComponent<BattleDevDirector>();
        if (director?.scene is not { gameMasterObject: { } holder } scene)
        {
            Debug.LogError("BattleDevSpells - no battle field to put the spells on");
            return;
        }

        manager = KvSpellStage.AddSpells(holder, scene.rampart ? scene.rampart!.transform.position : Vector3.Zero);
        if (KvGameMaster.Static?.canvasRoot is { } canvas)
        {
            princess = KvSpellStage.AddPrincessOverlay(canvas.transform);
            knight = KvSpellStage.AddKnightOverlay(canvas.transform);
        }

        princessModel = KvSpellStage.AddPrincessModel(new Vector3(9f, 0f, -5f));
        glow = princessModel.m_objLight?.GetComponentInChildren<MeshRenderer>();
        foreach (var name in Events)
        {
            JxEventListener.AddListener(name, this);
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    /// <summary>The column under the launcher (the spawn point while there is none).</summary>
    public static int LauncherColumn()
    {
        var master = KvGameMaster.Static;
        var x = master?.playerScript is { } player && player ? player.transform.position.X : master?.spawnPoint?.position.X ?? 0f;
        var left = master?.enemyForce?.leftTop is { } lt && lt ? lt.position.X : BattleScene.LeftTop.X;
        return Math.Clamp((int)MathF.Floor((x - left) * 0.25f), 0, KvEnemyForce.constTileNumberWidth - 1);
    }

    protected override void Update()
    {
        if (manager is not null && manager)
        {
            Keys(manager);
        }

        if (glow is not null && glow && princessModel?.m_light is { } light)
        {
            var c = glow.material.color;
            glow.material.color = new Engine.Graphics.Color(c.r, c.g, c.b, 0.35f * Math.Clamp(light.intensity, 0f, 1f));
        }

        if (!gameOver && KvInven.Static is { haveHP: <= 0 })
        {
            gameOver = true;
            StartCoroutine(CoroutineGameOver());
        }
    }

    private static void Keys(KvSpellManager spells)
    {
        var board = KvGameMaster.Static?.enemyForce;
        if (Input.GetKeyDown(KeyCode.M) && board is not null && board.IsThereAnyMonster() && spells.CanSpell(KvSpell.Type.METHO))
        {
            spells.Spell_Thunder();
        }

        if (Input.GetKeyDown(KeyCode.T))
        {
            JxEventListener.Broadcast("EVENT_RECENT_SPEAR_POSITION_X", LauncherColumn());
            if (spells.CanSpell(KvSpell.Type.SPEAR_TRAP))
            {
                spells.Spell_SpearTrap();
            }
        }

        if (Input.GetKeyDown(KeyCode.H) && spells.CanSpell(KvSpell.Type.HEAL))
        {
            spells.Spell_Heal();
        }

        if (Input.GetKeyDown(KeyCode.G))
        {
            spells.Spell_Strong();
        }

        if (Input.GetKeyDown(KeyCode.F))
        {
            spells.Spell_Fireball(LauncherColumn());
        }
    }

    /// <summary>The heal skill's power goes back on the rampart, up to the ship's hit points.</summary>
    public void EVENT_RECOVER_HP()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var max = KvData.Static?.GetPlayerShip().GetHP(Math.Max(1, inven.shipLevel)) ?? -1;
        var hp = inven.haveHP + KvSpell.Amount(inven.GetSpellPowerHeal());
        inven.haveHP = max > 0 ? Math.Min(hp, Math.Max(max, inven.haveHP)) : hp;
    }

    // The princess turns to watch a spell and back to the player after it.
    private void EVENT_SPELL_START(KvSpell.Type type) => JxEventListener.Broadcast("EVENT_PRINCESS_ANIMATION", "turn_back");

    private void EVENT_SPELL_END(KvSpell.Type type) => JxEventListener.Broadcast("EVENT_PRINCESS_ANIMATION", "turn_front");

    private IEnumerator CoroutineGameOver()
    {
        JxEventListener.Broadcast("EVENT_UI_PRINCESS_ENDING");
        yield return new WaitForSeconds(EndingSeconds);
        JxEventListener.Broadcast("EVENT_UI_ENDING_EVENT_ENDED");
        JxEventListener.Broadcast("EVENT_UI_PRINCESS_ANIMATION", "idle");
    }
}
