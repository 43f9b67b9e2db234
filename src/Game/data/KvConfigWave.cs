using Engine;

namespace Game;

/// <summary>The tuning values read against the run being played, which the shared tuning component cannot see.</summary>
public static class KvConfigWave
{
    /// <summary>Rampart damage of a mini boss at the wave being played.</summary>
    public static int GetDamageMobMiniboss(this KvConfig config)
    {
        var wave = KvGameMaster.Static?.currentWave ?? 1;
        var damage = config.GetDamageMobMiniboss(wave);
        Debug.LogWarning(wave + " - " + damage);
        return damage;
    }
}
