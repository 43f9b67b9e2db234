using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns its object each frame to look at a target plus an offset, world up as up.</summary>
public class LookAtCamera : Behaviour
{
    public Transform? target;

    public Vector3 offset = new(0f, 1f, 0f);

    protected override void Update()
    {
        if (target)
        {
            transform.LookAt(target!.position + offset, Vector3.UnitY);
        }
    }
}
