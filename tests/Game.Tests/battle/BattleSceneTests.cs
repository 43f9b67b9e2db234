/*
 * Builds the battle field in code and checks it from three sides: the layers of its parts, the
 * positions and references other code relies on, and the physics of its borders. The layer and
 * position tests only read the built scene, while the ball test steps the host and lets the
 * colliders act.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The field built in code: its parts where the board's maths expects them, and what knights meet.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleSceneTests : GameStaticsTest
{
    [Theory]
    [InlineData("wall_left", "wall")]
    [InlineData("wall_right", "wall")]
    [InlineData("wall_far", "wall_far")]
    [InlineData("ground_touch", "ground_touch")]
    [InlineData("tile_0_0", "ground")]
    public void Field_parts_sit_on_their_layers(string part, string layer)
    {
        host.MakeCurrent();
        BattleScene.Build();

        Assert.Equal(LayerMask.NameToLayer(layer), GameObject.Find(part)!.layer);
    }

    [Fact]
    public void The_board_corner_and_the_game_master_are_in_place()
    {
        host.MakeCurrent();
        var scene = BattleScene.Build();

        Assert.Equal(new Vector3(-12f, 0f, 40f), scene.leftTop!.position);
        Assert.Equal(KvBattleLayers.GroundLine, scene.groundLine!.layer);
        // Row 9 lies next to the rampart, row 0 against the far wall.
        Assert.Equal(new Vector3(-10f, 0f, 2f), BattleScene.TileCentre(0, 9));
        // Tiles are 4 units square, counted from the corner at (-12, 40): x = -12 + 4 * 5.5 = 10
        // and z = 40 - 4 * 0.5 = 38. Rows grow toward smaller z.
        Assert.Equal(new Vector3(10f, 0f, 38f), BattleScene.TileCentre(5, 0));
        Assert.Same(KvGameMaster.Static, scene.gameMasterObject!.GetComponent<KvGameMaster>());
        Assert.Same(scene.uiCamera, KvGameMaster.Static!.m_cameraUI);
        Assert.NotNull(scene.mainCamera!.GetComponent<OrbitCamera>());
        Assert.NotNull(scene.mainCamera.GetComponent<FlexibleCamRectCtrl>());
        Assert.Same(scene.lightControl, KvLightControl.Static);
    }

    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(30f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(0f, 30f)]
    public void A_knight_ball_is_held_by_the_walls_and_the_ground_line(float vx, float vz)
    {
        host.MakeCurrent();
        BattleScene.Build();
        var ball = new GameObject("ball") { layer = KvBattleLayers.Unit };
        ball.transform.position = new Vector3(0f, 1f, 20f);
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball stays at its height, so only the borders can turn it.
        body.useGravity = false;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        // Full bounciness keeps the ball moving, so it can meet the borders repeatedly in one run.
        sphere.sharedMaterial = new PhysicMaterial { bounciness = 1f };
        body.velocity = new Vector3(vx, 0f, vz);

        // 150 steps of 0.02 s are 3 s, in which an unhindered ball at 30 units a second would
        // travel 90 units, far outside the field.
        for (var i = 0; i < 150; i++)
        {
            host.Step(0.02f);
        }

        var p = ball.transform.position;
        Assert.InRange(p.X, -12f, 12f);
        // The near limit lies below z = 0, the edge of the tile rows, because the ball may leave
        // the tiles and is held only farther down.
        Assert.InRange(p.Z, -11f, 40f);
    }
}
