using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>Keeps its object facing the same way as the main camera.</summary>
public class Billboard : Behaviour
{
    public Camera? m_Camera;

    protected override void LateUpdate()
    {
        var main = Camera.main;
        if (m_Camera != main)
        {
            m_Camera = main;
        }

        if (!m_Camera)
        {
            return;
        }

        var cam = m_Camera!.transform;
        transform.LookAt(transform.position + cam.forward, cam.up);
    }
}
