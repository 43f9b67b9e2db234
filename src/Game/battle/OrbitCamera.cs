using System.Numerics;
using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// Keeps the main camera at a yaw, a pitch and a distance from a target, looking at it. Callers move
/// <see cref="_y"/> and <see cref="_distance"/> directly and switch the component off while a shake owns the camera.
/// </summary>
public class OrbitCamera : Behaviour
{
    public Transform? _target;

    public float _distance = 20f;

    public float _zoomStep = 1f;

    public float yMinLimit = -20f;

    public float yMaxLimit = 80f;

    /// <summary>Yaw about the vertical axis, degrees.</summary>
    public float _x;

    /// <summary>Pitch about the horizontal axis, degrees.</summary>
    public float _y;

    /// <summary>While set the camera is not placed each frame.</summary>
    public bool pauseUpdate;

    public Vector3 _distanceVector;

    /// <summary>The farthest the wheel zooms out: twice the battle view's distance.</summary>
    public float MaxWheelDistance => 2f * (KvConfig.Static?.startCameraGameZoom ?? 117f);

    protected override void Start()
    {
        _distanceVector = new Vector3(0f, 0f, -_distance);
        Rotate(_x, _y);
    }

    protected override void LateUpdate()
    {
        if (!_target || pauseUpdate)
        {
            return;
        }

        _y = ClampPitch(_y, yMinLimit, yMaxLimit);
        _distanceVector = new Vector3(0f, 0f, -_distance);
        Rotate(_x, _y);

        var scroll = Input.GetAxis("Mouse ScrollWheel");
        if (scroll != 0f)
        {
            // The wheel stays between one zoom step and twice the battle distance; SetZoom is not held to it.
            var zoomed = scroll < 0f ? _distance + _zoomStep : _distance - _zoomStep;
            _distance = Math.Clamp(zoomed, Math.Min(_zoomStep, _distance), Math.Max(MaxWheelDistance, _distance));
            _distanceVector = new Vector3(0f, 0f, -_distance);
            Rotate(_x, _y);
        }
    }

    /// <summary>Wraps a pitch once each way by 360 and clamps it to the limits.</summary>
    public static float ClampPitch(float y, float min, float max)
    {
        if (y < -360f)
        {
            y += 360f;
        }

        if (y > 360f)
        {
            y -= 360f;
        }

        return Math.Clamp(y, min, max);
    }

    /// <summary>Sets the distance and places the camera at once, paused or not.</summary>
    public void SetZoom(float inZoom)
    {
        _distance = inZoom;
        _distanceVector = new Vector3(0f, 0f, -_distance);
        Rotate(_x, _y);
    }

    public void ZoomIn() => SetZoom(_distance - _zoomStep);

    public void ZoomOut() => SetZoom(_distance + _zoomStep);

    /// <summary>Places the camera on the orbit at yaw <paramref name="x"/> and pitch <paramref name="y"/>.</summary>
    public void Rotate(float x, float y)
    {
        var rotation = EngineMath.FromEuler(y, x, 0f);
        transform.rotation = rotation;
        if (_target)
        {
            transform.position = _target!.position + Vector3.Transform(_distanceVector, rotation);
        }
    }
}
