/*
 * Swings its object around the target while a finger drags on the right half of the screen. Start
 * takes the opening angles from the object's own rotation. Each Update with a usable touch then
 * adds the drag to x and y, limits the pitch and places the object behind the target; without a
 * touch or target nothing moves.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;

namespace Game;

/// <summary>Orbits its object about a target by one finger moving on the right half of the screen.</summary>
public class TouchOrbit : Behaviour
{
    public Transform? target;

    public float distance = 8f;

    public float xSpeed = 120f;

    public float ySpeed = 120f;

    public float yMinLimit = -20f;

    public float yMaxLimit = 80f;

    public float x;

    public float y;

    protected override void Start()
    {
        var angles = transform.eulerAngles;
        x = angles.Y;
        y = angles.X;
        if (GetComponent<Rigidbody>() is { } body)
        {
            // Keeps physics from turning the body, since Update sets the rotation itself.
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }
    }

    protected override void Update()
    {
        if (!target || !TryOrbitTouch(out var touch))
        {
            return;
        }

        // The drag alone sets the turn, without frame time: a delta of 10 at speed 120 gives 10 *
        // 120 * 0.02 = 24 degrees.
        x += touch.deltaPosition.X * xSpeed * 0.02f;
        y -= touch.deltaPosition.Y * ySpeed * 0.02f;
        y = OrbitCamera.ClampPitch(y, yMinLimit, yMaxLimit);
        var rotation = EngineMath.FromEuler(y, x, 0f);
        // Something between the target and the camera pulls the camera in, for good.
        if (Physics.Linecast(target!.position, transform.position, out var hit))
        {
            distance -= hit.distance;
        }

        transform.rotation = rotation;
        transform.position = target.position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    private static bool TryOrbitTouch(out Touch touch)
    {
        touch = default;
        var count = Input.touchCount;
        if (count == 1)
        {
            touch = Input.GetTouch(0);
            if (!Usable(touch))
            {
                return false;
            }

            Debug.Log("Orbiting! 1 touch");
            return true;
        }

        if (count == 2)
        {
            touch = Input.GetTouch(0);
            if (Usable(touch))
            {
                return true;
            }

            // The second finger counts only when the first is resting or on the left half.
            touch = Input.GetTouch(1);
            return Usable(touch);
        }

        return false;
    }

    private static bool Usable(Touch t) => t.position.X > Screen.width / 2 && t.phase == TouchPhase.Moved;
}
