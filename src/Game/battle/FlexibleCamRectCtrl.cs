using System.Collections;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>
/// On screens taller than 9:16, narrows the camera's viewport to a centred 9:16 band while a run is on
/// and widens it to the full screen in the lobby, each move over 1.5 s of game time.
/// </summary>
public class FlexibleCamRectCtrl : Behaviour
{
    public const string EventEnterIngame = GameEvents.EVENT_ENTER_INGAME;

    /// <summary>Game seconds of one viewport move.</summary>
    public const float MoveSeconds = 1.5f;

    public Camera? m_camera;

    public float m_fX;

    public float m_fY;

    public float m_fWidth = 1f;

    public float m_fHeight = 1f;

    private Coroutine? running;

    protected override void Awake()
    {
        if (!m_camera)
        {
            m_camera = GetComponent<Camera>();
        }

        if (!m_camera)
        {
            return;
        }

        var width = (float)Screen.width;
        var height = (float)Screen.height;
        if (width / height >= CameraRectCtrl.Portrait)
        {
            return;
        }

        JxEventListener.AddListener(EventEnterIngame, this);
        m_fX = 0f;
        m_fWidth = 1f;
        m_fHeight = width / 9f * 16f / height;
        m_fY = (1f - m_fHeight) / 2f;
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_ENTER_INGAME(bool bEnter)
    {
        if (running is not null)
        {
            StopCoroutine(running);
        }

        running = StartCoroutine(CoroutineUpdate(bEnter));
    }

    private IEnumerator CoroutineUpdate(bool bEnterIngame)
    {
        if (!m_camera)
        {
            yield break;
        }

        var (fromY, fromH, toY, toH) = bEnterIngame ? (0f, 1f, m_fY, m_fHeight) : (m_fY, m_fHeight, 0f, 1f);
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            var t = Math.Min(elapsed / MoveSeconds, 1f);
            var y = fromY + ((toY - fromY) * t);
            var h = fromH + ((toH - fromH) * t);
            m_camera!.rect = new Rect(0f, y, 1f, h);
            yield return WaitForEndOfFrame.Instance;
            if (elapsed >= MoveSeconds)
            {
                break;
            }
        }

        running = null;
    }
}
