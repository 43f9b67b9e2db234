using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

/// <summary>Knights made from their templates on a test host, with the battle's collision matrix.</summary>
internal static class KnightKit
{
    public const float Step = 0.02f;

    /// <summary>The battle's layers and matrix on the host, which becomes the current one.</summary>
    public static void Battle(EngineHost host)
    {
        host.MakeCurrent();
        KvBattleLayers.ApplyCollisionMatrix();
    }

    /// <summary>A live knight copied from the template of that name, in READY.</summary>
    public static KvUnitMyBase Knight(string name = "KNIGHT_01", Vector3 position = default)
    {
        var template = new GameObject(name);
        template.SetActive(false);
        KvKnightTemplates.Build(template, name);
        var knight = EngineObject.Instantiate(template);
        EngineObject.Destroy(template);
        knight.name = name;
        knight.transform.position = position;
        knight.SetActive(true);
        return knight.GetComponent<KvUnitMyBase>()!;
    }

    /// <summary>A static box (a block or a wall) on a named layer.</summary>
    public static GameObject Box(string layer, Vector3 center, Vector3 size, string name = "box")
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Runs physics steps only: one frame per step.</summary>
    public static void Steps(EngineHost host, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            host.Step(Step);
        }
    }

    public static Vector3 Velocity(KvUnitMyBase knight) => knight.GetComponent<Rigidbody>()!.velocity;
}
