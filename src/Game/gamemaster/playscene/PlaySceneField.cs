using System.Numerics;
using Engine;
using Engine.Graphics;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The field's group: the board and the spell hub on the game master's object, the server confirmation
/// of the play scene, one level graphic and foothold texture per stage theme, and a check that the ship
/// table's launcher templates exist.
/// </summary>
[PlaySceneGroup(0)]
public static class PlaySceneField
{
    /// <summary>Side of a foothold texture in pixels.</summary>
    public const int FootholdSize = 8;

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var field = scene.field;
        var holder = scene.masterObject;
        var board = holder.AddComponent<KvEnemyForce>();
        board.leftTop = field.leftTop;
        KvSpellStage.AddSpells(holder, field.rampart ? field.rampart!.transform.position : Vector3.Zero);
        holder.AddComponent<ServerConfirmMgr>();

        var graphics = new GameObject[BattleScene.Themes.Length];
        var footholds = new Texture2D?[BattleScene.Themes.Length];
        for (var i = 0; i < graphics.Length; i++)
        {
            graphics[i] = LevelGraphic(field, i);
            footholds[i] = Foothold(BattleScene.Themes[i].B);
        }

        scene.master.arrayLevelGrahpic = graphics;
        scene.master.arrayLevelFoothold = footholds;
        CheckLauncherTemplates();
    }

    // A level graphic: the far backdrop in the theme's colours; showing it colours the floor too.
    private static GameObject LevelGraphic(BattleScene field, int theme)
    {
        var go = new GameObject("LevelGraphic_" + theme);
        go.SetActive(false);
        go.transform.SetParent(field.transform, false);
        var backdrop = new GameObject("backdrop");
        backdrop.transform.SetParent(go.transform, false);
        backdrop.layer = LayerMask.NameToLayer(BattleScene.DecorLayer);
        backdrop.transform.localPosition = new Vector3(0f, -0.05f, 30f);
        backdrop.transform.localScale = new Vector3(200f, 1f, 120f);
        MeshRenderer.AddTo(backdrop, PrimitiveType.Plane, Shade(BattleScene.Themes[theme].A, 0.55f)).castShadows = false;
        var level = go.AddComponent<KvLevelGraphic>();
        level.field = field;
        level.theme = theme;
        go.SetActive(theme == 0);
        return go;
    }

    private static Texture2D Foothold(Color color)
    {
        var texture = new Texture2D(FootholdSize, FootholdSize);
        for (var y = 0; y < FootholdSize; y++)
        {
            for (var x = 0; x < FootholdSize; x++)
            {
                // A darker rim, so a block's foothold reads as a plate.
                var rim = x == 0 || y == 0 || x == FootholdSize - 1 || y == FootholdSize - 1;
                texture.SetPixel(x, y, rim ? Shade(color, 0.7f) : color);
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static void CheckLauncherTemplates()
    {
        if (KvData.Static?.GetPlayerShip() is not { } ship)
        {
            return;
        }

        foreach (var level in ship.GetKeys())
        {
            if (ship.GetPrefab(level) is { Length: > 0 } name && !KvBattleTemplates.IsRegistered(name))
            {
                Debug.LogError($"PlaySceneField - the ship table's level {level} names launcher \"{name}\", which has no template");
            }
        }
    }
}
