using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>Puts the camera at its lobby placement and field of view whenever it is enabled.</summary>
public class MainCameraCtrl : Behaviour
{
    public Camera? m_camera;

    public Transform? m_transCamera;

    public Vector3 m_vPosision_IDLE;

    public Vector3 m_vRotation_IDLE;

    public float m_fFOV_IDLE = 60f;

    protected override void OnEnable()
    {
        if (m_transCamera)
        {
            m_transCamera!.rotation = EngineMath.FromEuler(m_vRotation_IDLE);
            m_transCamera.position = m_vPosision_IDLE;
        }

        if (m_camera)
        {
            m_camera!.fieldOfView = m_fFOV_IDLE;
        }
    }
}
