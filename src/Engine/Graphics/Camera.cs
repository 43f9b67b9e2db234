using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A camera looking along its transform's forward (+z). Screen points are window pixels with the
/// origin at the bottom left; z of a screen point is the distance in front of the camera.
/// </summary>
public class Camera : Behaviour
{
    private float fieldOfViewValue = 60f;

    /// <summary>Vertical field of view in degrees (clamped to 1..179).</summary>
    public float fieldOfView
    {
        get => fieldOfViewValue;
        set => fieldOfViewValue = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Viewport normalised to the screen: x, y of the lower-left corner, width, height, each 0..1.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>What is cleared before drawing.</summary>
    public ClearFlags clearFlags { get; set; } = ClearFlags.SolidColor;

    /// <summary>Colour the viewport is cleared to.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order: lower depth draws first (under).</summary>
    public float depth { get; set; }

    /// <summary>Orthographic instead of perspective projection.</summary>
    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => GraphicsSystem.Of(EngineHost.Current).MainCamera;

    /// <summary>Every enabled camera, in draw order.</summary>
    public static Camera[] allCameras => [.. GraphicsSystem.Of(EngineHost.Current).Cameras];

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => GraphicsSystem.Of(EngineHost.Current).Cameras.Count;

    /// <summary>Screen size the maths use (the host's window).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var b = GraphicsSystem.Of(gameObject.Host).Backend;
            return new Vector2(b.ScreenWidth, b.ScreenHeight);
        }
    }

    /// <summary>The viewport in screen pixels (origin bottom left).</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenSize;
            var r = ClampedRect;
            return new Rect(r.x * s.X, r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
    }

    /// <summary>Viewport width in pixels.</summary>
    public int pixelWidth => (int)pixelRect.width;

    /// <summary>Viewport height in pixels.</summary>
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Viewport width over height.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height > 0f ? p.width / p.height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +z), row-vector form.</summary>
    public Matrix4x4 worldToCameraMatrix => Matrix4x4.Invert(CameraToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space (depth -1 at near to 1 at far), row-vector form.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var p = pixelRect;
        return new Vector3(p.x + (v.X * p.width), p.y + (v.Y * p.height), v.Z);
    }

    /// <summary>World point to viewport coordinates (0..1 across this camera's viewport); z is the distance.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var ndc = ViewToNdc(view);
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, view.Z);
    }

    /// <summary>Screen pixel (x, y) at distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var ndc = ScreenToNdc(new Vector2(position.X, position.Y));
        return Vector3.Transform(NdcToView(ndc, position.Z), CameraToWorld);
    }

    /// <summary>Viewport point (0..1 across this camera's viewport) at distance z to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position) => ScreenToWorldPoint(ViewportToScreen(position));

    /// <summary>Viewport point to screen pixels (z kept).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position) => ViewportToScreen(position);

    /// <summary>Screen pixels to viewport point (z kept).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var p = pixelRect;
        return new Vector3((position.X - p.x) / p.width, (position.Y - p.y) / p.height, position.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var near = ScreenToWorldPoint(position with { Z = nearClipPlane });
        var far = ScreenToWorldPoint(position with { Z = nearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    /// <summary>The ray through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position) => ScreenPointToRay(ViewportToScreen(position));

    /// <summary>The pass the backend draws this camera with.</summary>
    public CameraPass ToPass() => new(worldToCameraMatrix, projectionMatrix, pixelRect, clearFlags, backgroundColor);

    /// <summary>True when the camera draws objects of the layer.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => GraphicsSystem.Of(gameObject.Host).Register(this);

    protected internal override void OnDisable() => GraphicsSystem.Of(gameObject.Host).Unregister(this);

    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    private Vector3 ViewportToScreen(Vector3 v)
    {
        var p = pixelRect;
        return new Vector3(p.x + (v.X * p.width), p.y + (v.Y * p.height), v.Z);
    }

    private Rect ClampedRect
    {
        get
        {
            var r = rect;
            var x0 = Math.Clamp(r.xMin, 0f, 1f);
            var y0 = Math.Clamp(r.yMin, 0f, 1f);
            var x1 = Math.Clamp(r.xMax, 0f, 1f);
            var y1 = Math.Clamp(r.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0, y0, MathF.Max(x1, x0 + 1e-6f), MathF.Max(y1, y0 + 1e-6f));
        }
    }

    private float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * EngineMath.Deg2Rad);

    private Matrix4x4 Projection(float aspectRatio)
    {
        var n = nearClipPlane;
        var f = MathF.Max(farClipPlane, n + 1e-4f);
        var m = default(Matrix4x4);
        if (orthographic)
        {
            m.M11 = 1f / (orthographicSize * aspectRatio);
            m.M22 = 1f / orthographicSize;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
            return m;
        }

        var cot = 1f / TanHalfFov;
        m.M11 = cot / aspectRatio;
        m.M22 = cot;
        m.M33 = (f + n) / (f - n);
        m.M34 = 1f;
        m.M43 = -2f * f * n / (f - n);
        return m;
    }

    private Vector2 ViewToNdc(Vector3 view)
    {
        if (orthographic)
        {
            return new Vector2(view.X / (orthographicSize * aspect), view.Y / orthographicSize);
        }

        // A point behind the camera still maps (mirrored) rather than dividing by zero.
        var z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        var t = TanHalfFov;
        return new Vector2(view.X / (z * t * aspect), view.Y / (z * t));
    }

    private Vector3 NdcToView(Vector2 ndc, float distance)
    {
        if (orthographic)
        {
            return new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, distance);
        }

        var t = TanHalfFov;
        return new Vector3(ndc.X * distance * t * aspect, ndc.Y * distance * t, distance);
    }

    private Vector2 ScreenToNdc(Vector2 screen)
    {
        var p = pixelRect;
        return new Vector2(((screen.X - p.x) / p.width * 2f) - 1f, ((screen.Y - p.y) / p.height * 2f) - 1f);
    }
}
