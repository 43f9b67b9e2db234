using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Simulation;

[Tier(TestTier.Pure)]
public class SpatialGridTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_shape_moved_to_the_other_grid_is_found_by_the_first_query_there(int queriesElsewhere)
    {
        // A knight held kinematic goes from the grid of obstacles to the grid of moving shapes when released,
        // while the moving grid has been busy far from it.
        var still = new SpatialGrid(4f);
        var moving = new SpatialGrid(4f);
        var shape = new PhysicsShape { Kind = ShapeKind.Sphere, Center = new Vector3(1f, 0f, 1f), Radius = 0.5f };
        shape.UpdateBounds();
        var other = new PhysicsShape { Kind = ShapeKind.Sphere, Center = new Vector3(41f, 0f, 41f), Radius = 0.5f };
        other.UpdateBounds();
        moving.Update(other);
        var found = new List<PhysicsShape>();
        still.Update(shape);
        for (var i = 0; i < 5; i++)
        {
            still.Query(new Vector3(-2f), new Vector3(2f), found);
        }

        for (var i = 0; i < queriesElsewhere; i++)
        {
            moving.Query(new Vector3(40f), new Vector3(42f), found);
        }

        still.Remove(shape);
        moving.Update(shape);
        moving.Query(new Vector3(-2f), new Vector3(2f), found);

        Assert.Equal([shape], found);
    }
}
