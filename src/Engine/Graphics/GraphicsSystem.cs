using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// The drawing system of a host: keeps the enabled cameras, renderers, lights and overlay drawers and
/// draws a frame through the backend (cameras by depth, opaque then transparent back to front, the
/// shadow blobs of the main light, then the overlay).
/// </summary>
public sealed class GraphicsSystem : IEngineSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<IOverlayDrawer> overlays = [];
    private readonly List<(Renderer Renderer, float Depth)> transparent = [];
    private IOverlayDrawer[] overlaySnapshot = [];
    private bool overlaysDirty;

    /// <summary>A system drawing through a backend.</summary>
    public GraphicsSystem(IRenderBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>Drawing runs after the other systems' render step work (none today) and before nothing else.</summary>
    public int Order => 100;

    /// <summary>Where everything is drawn.</summary>
    public IRenderBackend Backend { get; set; }

    /// <summary>Enabled cameras in draw order (depth, then enabling order).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>Enabled renderers.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            // The list itself, not the interface: a world canvas asks every frame and must not allocate.
            SortCameras();
            foreach (var c in cameras)
            {
                if (c.tag == "MainCamera")
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var l in lights)
            {
                if (l.type == LightType.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    /// <summary>Frame pacing and resolution requests of the game.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Height of the surface the main light's shadows fall on (the board's top, say).</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>The host's drawing system, added with a headless backend when the host has none.</summary>
    public static GraphicsSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<GraphicsSystem>() ?? host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend()));
    }

    /// <summary>Adds a drawer of the overlay (a canvas); drawn by <see cref="IOverlayDrawer.OverlayOrder"/>.</summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (!overlays.Contains(drawer))
        {
            overlays.Add(drawer);
            overlaysDirty = true;
        }
    }

    /// <summary>Removes an overlay drawer.</summary>
    public void RemoveOverlay(IOverlayDrawer drawer)
    {
        if (overlays.Remove(drawer))
        {
            overlaysDirty = true;
        }
    }

    internal void Register(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        if (!renderers.Contains(renderer))
        {
            renderers.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer) => renderers.Remove(renderer);

    internal void Register(Light light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void Unregister(Light light) => lights.Remove(light);

    public void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Camera c:
                cameras.Remove(c);
                break;
            case Renderer r:
                renderers.Remove(r);
                break;
            case Light l:
                lights.Remove(l);
                break;
        }
    }

    public void OnRender(EngineHost host) => DrawFrame();

    /// <summary>Draws one frame: every camera, then the overlay.</summary>
    public void DrawFrame()
    {
        var b = Backend;
        b.BeginFrame();
        var light = MainLight;
        var lightState = light?.ToState() ?? LightState.Default;
        b.SetLight(lightState);
        var draws = 0;
        SortCameras();
        // A camera may be disabled by a drawer mid-frame; walk a stable count.
        for (var i = 0; i < cameras.Count; i++)
        {
            draws += DrawCamera(cameras[i], lightState, light);
        }

        b.BeginOverlay();
        if (overlaysDirty)
        {
            overlaySnapshot = [.. overlays.OrderBy(o => o.OverlayOrder)];
            overlaysDirty = false;
        }

        foreach (var o in overlaySnapshot)
        {
            o.DrawOverlay(b);
        }

        b.EndOverlay();
        b.EndFrame();
        LastFrameDraws = draws;
        FramesDrawn++;
    }

    private int DrawCamera(Camera camera, in LightState lightState, Light? light)
    {
        var b = Backend;
        var pass = camera.ToPass();
        if (pass.Viewport.width < 1f || pass.Viewport.height < 1f)
        {
            return 0;
        }

        b.BeginCamera(pass);
        var view = pass.View;
        var draws = 0;
        transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.DrawsLayer(r.gameObject.layer))
            {
                continue;
            }

            if (r.isTransparent)
            {
                transparent.Add((r, Vector3.Transform(r.WorldBounds.Center, view).Z));
                continue;
            }

            if (r.shadowCastingMode != ShadowCastingMode.ShadowsOnly)
            {
                r.Render(b);
                draws++;
            }
        }

        if (lightState.Shadows && light is not null)
        {
            DrawShadows(camera, lightState, light.shadowStrength);
        }

        // Far to near so that nearer translucent objects blend over farther ones.
        transparent.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
        foreach (var (r, _) in transparent)
        {
            if (r.shadowCastingMode != ShadowCastingMode.ShadowsOnly)
            {
                r.Render(b);
                draws++;
            }
        }

        b.EndCamera();
        return draws;
    }

    private void DrawShadows(Camera camera, in LightState lightState, float strength)
    {
        var dir = lightState.Direction;
        foreach (var r in renderers)
        {
            if (!r.castShadows || r is LineRenderer || (r is MeshRenderer m && m.primitive == PrimitiveType.Plane) || !camera.DrawsLayer(r.gameObject.layer))
            {
                continue;
            }

            var (center, radius) = r.WorldBounds;
            var above = center.Y - ShadowGroundHeight;
            if (above <= 0.05f || radius <= 0f)
            {
                continue;
            }

            // The shadow falls along the light onto the shadow ground.
            var ground = dir.Y < -0.05f ? center - (dir * (above / dir.Y)) : center;
            Backend.DrawShadowBlob(ground with { Y = ShadowGroundHeight + 0.02f }, radius, Math.Clamp(strength, 0f, 1f) * r.drawColor.a);
        }
    }

    private void SortCameras()
    {
        // Depth can change at any time; an insertion sort of a handful is stable and allocates nothing.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }
    }
}
