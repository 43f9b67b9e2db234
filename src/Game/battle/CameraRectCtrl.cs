using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>Fits the camera's viewport to a centred 9:16 area once, with bars above and below or left and right.</summary>
public class CameraRectCtrl : Behaviour
{
    /// <summary>Width over height of the screen the picture is designed for.</summary>
    public const float Portrait = 0.5625f;

    public Camera? m_camera;

    public bool ActivateWhenIOS = true;

    protected override void Awake()
    {
        if (!m_camera)
        {
            m_camera = GetComponent<Camera>();
        }

        if (!m_camera || !ActivateWhenIOS)
        {
            return;
        }

        m_camera!.rect = FixedViewport(Screen.width, Screen.height, m_camera.rect);
    }

    /// <summary>The 9:16 viewport on a screen of that size; a 9:16 screen keeps <paramref name="current"/>.</summary>
    public static Rect FixedViewport(float width, float height, Rect current)
    {
        var a = width / height;
        if (a < Portrait)
        {
            var h = width / 9f * 16f / height;
            return new Rect(0f, (1f - h) / 2f, 1f, h);
        }

        if (a > Portrait)
        {
            var w = height / 16f * 9f / width;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }

        return current;
    }
}
