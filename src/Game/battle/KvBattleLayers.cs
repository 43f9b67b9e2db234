using Engine;

namespace Game;

/// <summary>
/// The battle's physics layers and which of them meet. Knights ("unit") strike blocks, walls and the
/// ground line and pass through each other; recalled knights (layer 20) meet only the walls and the
/// ground line, so they fly home through the blocks.
/// </summary>
public static class KvBattleLayers
{
    /// <summary>The ground line behind the launcher: a knight touching it is down.</summary>
    public const int GroundLine = 13;

    /// <summary>Knights on their way home after a recall.</summary>
    public const int Recalled = 20;

    public static int Unit => LayerMask.NameToLayer("unit");

    public static int Enemy => LayerMask.NameToLayer("enemy");

    public static int Wall => LayerMask.NameToLayer("wall");

    public static int WallFar => LayerMask.NameToLayer("wall_far");

    public static int GroundTouch => LayerMask.NameToLayer("ground_touch");

    /// <summary>Sets the matrix on the current host's physics; the battle scene calls it when it is built.</summary>
    public static void ApplyCollisionMatrix()
    {
        MeetOnly(Unit, Enemy, Wall, WallFar, GroundLine);
        MeetOnly(Recalled, Wall, WallFar, GroundLine);
    }

    // The layer meets the listed layers and no other, itself included.
    private static void MeetOnly(int layer, params int[] others)
    {
        for (var other = 0; other < 32; other++)
        {
            Physics.IgnoreLayerCollision(layer, other, Array.IndexOf(others, other) < 0);
        }
    }
}
