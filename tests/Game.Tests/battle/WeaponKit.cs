using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

/// <summary>The development battle with its six turrets, and helpers to lay out the board and drive a volley.</summary>
internal static class WeaponKit
{
    public const float Frame = 1f / 60f;

    private static readonly object?[] ArgsAttack = [KvUnitPlayer.State.ATTACK];

    public static KvEnemyForce Board => KvGameMaster.Static!.enemyForce!;

    public static JxObjectPool Pool => JxObjectPool.Static!;

    /// <summary>Takes every block off the board and back to the pool.</summary>
    public static void ClearBoard()
    {
        var grid = Board.arrayEnemy;
        var seen = new HashSet<KvUnitBlock>();
        foreach (var b in grid)
        {
            if (b is not null && b && seen.Add(b))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_REMOVE_FROM_TILE_BUFFER, b);
                Pool.Return(b.gameObject);
            }
        }
    }

    /// <summary>A plain mob of the given hit points on the tile.</summary>
    public static KvUnitBlock Put(int x, int z, int hp)
    {
        var b = Board.CreateMonster("MOB_SLIME")!;
        Board.PlaceBlock(b, x, z);
        b.InitHealth(hp);
        b.gameObject.SetActive(true);
        return b;
    }

    /// <summary>Tells the turrets a volley started, as the launcher does.</summary>
    public static void Attack() => JxEventListener.Broadcast(GameEvents.EVENT_PLAYER_STATE, ArgsAttack);

    public static void Announce(KvUnitPlayer.State s) => JxEventListener.Broadcast(GameEvents.EVENT_PLAYER_STATE, s);

    public static T Weapon<T>(KvUnitPlayer launcher, int pairId = 0)
        where T : KvUnitSecondaryWeapon => launcher.listSecondaryWeapon.OfType<T>().First(w => w.pairId == pairId);

    /// <summary>Shots of the kind taken from the pool and not given back.</summary>
    public static int ShotsOut<T>()
        where T : KvUnitShot =>
        Pool.dicObjectActive.Values.Sum(list => list.Count(go => go && go.GetComponent<T>() is not null));

    /// <summary>Places a turret of the template as the launcher does, for the slot's inventory record.</summary>
    public static T Place<T>(string template, int slot, Vector3 at)
        where T : KvUnitSecondaryWeapon
    {
        var go = Pool.Take(template)!;
        var w = go.GetComponent<T>()!;
        w.cannonSlot = slot;
        w.pairCount = 1;
        go.transform.position = at;
        go.SetActive(true);
        return w;
    }

    public static void Frames(this EngineHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(Frame);
        }
    }
}
