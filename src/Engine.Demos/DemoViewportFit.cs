using Engine.Graphics;

namespace Engine.Demo;

/// <summary>Keeps the camera's picture in a 9:16 band of the window (bars above and below, or left and right).</summary>
public sealed class DemoViewportFit : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            return;
        }

        cam.rect = Band(Screen.width, Screen.height);
    }

    /// <summary>The normalised 9:16 viewport for a screen size.</summary>
    public static Rect Band(float width, float height)
    {
        const float design = 9f / 16f;
        var a = width / height;
        if (MathF.Abs(a - design) < 1e-4f)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        if (a < design)
        {
            var h = width / 9f * 16f / height;
            return new Rect(0f, (1f - h) / 2f, 1f, h);
        }

        var w = height / 16f * 9f / width;
        return new Rect((1f - w) / 2f, 0f, w, 1f);
    }
}
