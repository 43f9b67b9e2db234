/*
 * Watches the spheres of the physics demo and reports on them in an overlay panel. The scene hands
 * over each body through Add; FixedUpdate counts those outside the walls, Update turns the counts
 * into a line of text, and DrawOverlay paints the line last built. The component is registered
 * with the host's graphics system only while it is enabled.
 */
using System.Globalization;
using System.Numerics;
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>Counts the demo's contacts and the spheres that left the walls (none should) and shows them.</summary>
public sealed class PhysicsDemoMonitor : Behaviour, IOverlayDrawer
{
    private readonly List<Rigidbody> sphereList = [];
    private string line = "";
    private float nextText;

    public int OverlayOrder => 10;

    /// <summary>Spheres found outside the walls at the last count.</summary>
    public int escaped { get; private set; }

    /// <summary>Contacts that began so far.</summary>
    public long contacts => PhysicsSystem.Of(gameObject.Host).ContactsBegun;

    /// <summary>The spheres it watches.</summary>
    public IReadOnlyList<Rigidbody> spheres => sphereList;

    public void Add(Rigidbody rb) => sphereList.Add(rb);

    protected override void OnEnable() => GraphicsSystem.Of(gameObject.Host).AddOverlay(this);

    protected override void OnDisable() => GraphicsSystem.Of(gameObject.Host).RemoveOverlay(this);

    protected override void FixedUpdate()
    {
        var n = 0;
        foreach (var rb in sphereList)
        {
            var p = rb.position;
            // Tests the sphere's centre against the inner wall faces, so one that merely presses
            // into a wall is not counted until its centre has crossed. Height is ignored.
            if (p.X < PhysicsDemoScene.Left || p.X > PhysicsDemoScene.Right || p.Z < PhysicsDemoScene.Near || p.Z > PhysicsDemoScene.Far)
            {
                n++;
            }
        }

        // The count is taken anew each step, so a sphere that comes back inside lowers it again.
        escaped = n;
    }

    protected override void Update()
    {
        // Rebuilds the text at most four times a second rather than each frame, and on unscaled
        // time, so it goes on while game time stands still.
        if (Time.unscaledTime < nextText)
        {
            return;
        }

        nextText = Time.unscaledTime + 0.25f;
        line = string.Create(CultureInfo.InvariantCulture, $"{sphereList.Count} spheres · {contacts} contacts · {escaped} escaped");
    }

    public void DrawOverlay(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.FillRoundedRect(new Rect(20f, 20f, 680f, 110f), 18f, new Color(0f, 0f, 0f, 0.55f));
        backend.DrawText(FontHandle.Default, "Physics demo", new Vector2(40f, 32f), 42f, Color.white);
        // The colour follows the current count, so it can turn red up to a quarter of a second
        // before the text tells the new number.
        backend.DrawText(FontHandle.Default, line, new Vector2(40f, 82f), 30f, escaped == 0 ? new Color(0.7f, 1f, 0.7f) : new Color(1f, 0.4f, 0.4f));
    }
}
