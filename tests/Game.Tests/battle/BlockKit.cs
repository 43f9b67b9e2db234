using System.Numerics;
using Engine;
using Engine.Graphics;
using RwSocket;

namespace Game.Tests.Battle;

/// <summary>Builds blocks from their real templates and records the events they raise.</summary>
internal static class BlockKit
{
    /// <summary>Steps the host at 60 frames a second for about the given seconds.</summary>
    public static void Run(this EngineHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            host.Step(1f / 60f);
        }
    }

    /// <summary>A block of a template, enabled with its hit points set first, as the spawner does.</summary>
    public static T New<T>(string template, int hp, Vector3 position = default)
        where T : KvUnitBlock
    {
        var root = new GameObject(template);
        root.SetActive(false);
        var block = (T)KvBlockTemplates.Build(root, KvBlockTemplates.Find(template)!);
        block.InitHealth(hp);
        root.transform.position = position;
        root.SetActive(true);
        return block;
    }

    /// <summary>A pool over the given template names: block names get their real templates, others plain stand-ins.</summary>
    public static JxObjectPool Pool(EngineHost host, params string[] names)
    {
        var templates = names.Select(n =>
        {
            var t = new GameObject(n);
            t.SetActive(false);
            if (KvBlockTemplates.Find(n) is { } recipe)
            {
                KvBlockTemplates.Build(t, recipe);
            }

            return t;
        }).ToList();
        JxObjectPool.TemplateSource = folder => folder == JxObjectPool.PrefabFolder ? templates : [];
        var pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        host.Step(1f / 60f);
        return pool;
    }
}

/// <summary>Hears the block events and writes each as one line; a removal puts the block away as the board would.</summary>
internal sealed class BlockEventLog : Behaviour
{
    private static readonly string[] Events =
    [
        "EVENT_PLAY_SOUND_FX", "EVENT_KILL_ENEMY", "EVENT_KILL_ENEMY_BOSS", "EVENT_REMOVE_ENEMY", "EVENT_ADD_EXP",
        "EVENT_SET_DAMAGE", "EVENT_UI_MSG_GOOD", "EVENT_DAMAGE_ALL_REGION", "EVENT_SPAWN_KNIGHT_IN_FIELD",
        "EVENT_REMOVE_FROM_TILE_BUFFER", "EVENT_DAMAGE_BY_BOMB", "EVENT_APPLY_FOOTHOLD_TEXTURE",
    ];

    public readonly List<string> lines = [];

    public static BlockEventLog Listen()
    {
        var log = new GameObject("event log").AddComponent<BlockEventLog>();
        foreach (var e in Events)
        {
            JxEventListener.AddListener(e, log);
        }

        return log;
    }

    public int Count(string line) => lines.Count(l => l == line);

    public void EVENT_PLAY_SOUND_FX(SOUND_FX fx) => lines.Add("SOUND " + fx);

    public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor) => lines.Add($"KILL {byMeteor}");

    public void EVENT_KILL_ENEMY_BOSS(KvUnitBlock block, float delay, bool byMeteor) => lines.Add($"KILL_BOSS {delay} {byMeteor}");

    public void EVENT_REMOVE_ENEMY(KvUnitBlock block, bool nice)
    {
        lines.Add($"REMOVE {nice}");
        block.gameObject.SetActive(false);
    }

    public void EVENT_ADD_EXP(int level, Vector3 position, bool byMeteor) => lines.Add($"EXP {level} {byMeteor}");

    public void EVENT_SET_DAMAGE(int damage) => lines.Add($"SET_DAMAGE {damage}");

    public void EVENT_UI_MSG_GOOD(Vector3 position) => lines.Add("GOOD");

    public void EVENT_DAMAGE_ALL_REGION(int damage, int line, int row) => lines.Add($"REGION {damage} {line} {row}");

    public void EVENT_SPAWN_KNIGHT_IN_FIELD(Vector3 position, ItemType item) => lines.Add($"SPAWN_KNIGHT {item}");

    public void EVENT_REMOVE_FROM_TILE_BUFFER(KvUnitBlock block) => lines.Add("FREE_TILES");

    public void EVENT_DAMAGE_BY_BOMB(KvUnitBlock bomb, int damage) => lines.Add($"BOMB {damage}");

    public void EVENT_APPLY_FOOTHOLD_TEXTURE(Material material) => lines.Add("FOOTHOLD");
}
