using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Battle;

/// <summary>
/// The development battle on a test host, with a ship that brings no knights of its own (the
/// bullets alone make the volley), and helpers to aim and fire the launcher through its operations.
/// </summary>
internal static class LauncherKit
{
    public const float Frame = 1f / 60f;

    // One ship level with no base knights, so the bullet count is the volley's size.
    private const string Ship =
        "id,model_prefab,name_string,large_icon,small_icon,req_upgrade_value,req_upgrade_gold,req_upgrade_gem,hp,life," +
        "base_main_weapon_atk_power,base_main_weapon_count,add_main_weapon_atk_upgrade_lv_limit,add_main_weapon_count_upgrade_lv_limit,skill_max_lv_limit,max_bullet_count\n" +
        "1,PLAYER_SHIP_01,23001,l,s,0,0,0,100,3,1,0,2,0,1,400\n";

    /// <summary>Builds the development battle in the mode, waits for the board's first turn and gives the placed launcher.</summary>
    public static KvUnitPlayer Battle(EngineHost host, GameMode mode, int seed = 1)
    {
        var shipped = JxCSVLoader.TextSource;
        JxCSVLoader.TextSource = name => name == "Data/player_ship" ? Ship : shipped(name);
        GameRandom.InitState(seed);
        var config = AppConfig.FromValues([new("Battle:Mode", mode.ToString())]);
        BattleDevScene.Build(host, config);
        for (var i = 0; i < 900 && !Ready(); i++)
        {
            host.Step(Frame);
        }

        Assert.True(Ready(), "the board never handed the first turn to the launcher");
        return KvGameMaster.Static!.playerScript!;
    }

    private static bool Ready() =>
        KvGameMaster.Static is { playerScript: { } p, enemyForce: { } board }
        && board.GetState() == KvEnemyForce.State.ATTACK && p.GetState() == KvUnitPlayer.State.IDLE && p.IdleInited;

    /// <summary>Aims along the ground direction through the launcher's aim operations and releases.</summary>
    public static void Fire(EngineHost host, KvUnitPlayer launcher, Vector3 direction)
    {
        var camera = Camera.main!;
        var touch = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
        Assert.True(launcher.StartAim(new Vector3(touch.X, touch.Y, 0f)));
        var target = camera.WorldToScreenPoint(launcher.clickPositionWorld + (Vector3.Normalize(direction) * 20f));
        launcher.Drag(new Vector3(target.X, target.Y, 0f));
        host.Step(Frame);
        host.Step(Frame);
        launcher.Attack();
    }

    /// <summary>Every block on the board gets that many hit points.</summary>
    public static void Harden(int health)
    {
        foreach (var block in KvGameMaster.Static!.enemyForce!.arrayEnemy)
        {
            if (block)
            {
                block!.InitHealth(health);
                block.SetHealthCurrent(health);
            }
        }
    }

    /// <summary>Knights taken from the pool and not given back.</summary>
    public static int KnightsOut(JxObjectPool pool) =>
        pool.dicObjectActive.Values.Sum(list => list.Count(go => go && go.GetComponent<KvUnitMyBase>() is not null));

    public static int KnightsActive() => EngineObject.FindObjectsOfType<KvUnitMyBase>().Length;
}

/// <summary>Records the launcher's announced states and the counts at the moment all knights are back.</summary>
internal sealed class LauncherEar : Behaviour
{
    public readonly List<KvUnitPlayer.State> states = [];
    public int turnEnds;
    public int allBack;
    public int arrivedAtAllBack = -1;
    public int outAtAllBack = -1;
    public int activeAtAllBack = -1;
    public int maxFired;
    public int frames;
    public int speedupAt = -1;

    public static LauncherEar Listen()
    {
        var ear = new GameObject("launcher ear").AddComponent<LauncherEar>();
        JxEventListener.AddListener("EVENT_PLAYER_STATE", ear);
        JxEventListener.AddListener("EVENT_ATTACK_STATE_END", ear);
        JxEventListener.AddListener("EVENT_UI_KNIGHT_ANIMATION", ear);
        JxEventListener.AddListener("EVENT_UNIT_SPEEDUP", ear);
        return ear;
    }

    public void EVENT_PLAYER_STATE(KvUnitPlayer.State state) => states.Add(state);

    public void EVENT_ATTACK_STATE_END() => turnEnds++;

    public void EVENT_UNIT_SPEEDUP(bool on)
    {
        if (on && speedupAt < 0)
        {
            speedupAt = frames;
        }
    }

    protected override void Update() => frames++;

    public void EVENT_UI_KNIGHT_ANIMATION(string name)
    {
        if (name == "idle" && KvGameMaster.Static?.playerScript is { } p)
        {
            allBack++;
            arrivedAtAllBack = p.arrivedCount;
            outAtAllBack = p.listUnitFired.Count + p.listUnitClone.Count;
            activeAtAllBack = p.listUnitFired.Concat(p.listUnitClone).Count(k => k.gameObject.activeSelf);
        }
    }
}
