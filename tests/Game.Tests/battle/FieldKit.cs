using Engine;

namespace Game.Tests.Battle;

/// <summary>The battle's templates and the pool on a test host, and an ear on the event bus.</summary>
internal static class FieldKit
{
    /// <summary>Registers every battle template set and creates the pool on the host, which becomes the current one.</summary>
    public static JxObjectPool Pool(EngineHost host)
    {
        host.MakeCurrent();
        KvBattleTemplates.RegisterAll();
        var pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        host.Step(0.02f);
        return pool;
    }

    public static void Steps(EngineHost host, float dt, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(dt);
        }
    }

    /// <summary>Whether an instance is out of the pool (taken and not given back).</summary>
    public static bool IsTaken(JxObjectPool pool, GameObject instance) =>
        pool.dicObjectActive.Values.Any(list => list.Contains(instance));
}

/// <summary>Records the loot events it hears, in order.</summary>
internal sealed class LootEar : Behaviour
{
    public readonly List<string> heard = [];

    public static LootEar Listen()
    {
        var ear = new GameObject("ear").AddComponent<LootEar>();
        foreach (var name in new[] { "EVENT_ADD_GOLD", "EVENT_ADD_GEM", "EVENT_ADD_PARTS", "EVENT_ADD_BULLET", "EVENT_ADD_STRONG", "EVENT_ENABLE_RT_SHADOW" })
        {
            JxEventListener.AddListener(name, ear);
        }

        return ear;
    }

    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus) => heard.Add($"gold {gold} {isBig} {needGoldPlus}");

    public void EVENT_ADD_GEM(int gems) => heard.Add($"gem {gems}");

    public void EVENT_ADD_PARTS(int parts) => heard.Add($"parts {parts}");

    public void EVENT_ADD_BULLET(int bullets) => heard.Add($"bullet {bullets}");

    public void EVENT_ADD_STRONG(int count) => heard.Add($"strong {count}");

    public void EVENT_ENABLE_RT_SHADOW(bool on) => heard.Add($"shadow {on}");
}
