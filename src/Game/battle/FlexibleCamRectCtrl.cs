using System.Collections;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>
/// While a run is on, narrows the camera's viewport to the field's band of the design area (under the
/// counters, above the skill bar) with a narrower field of view, so the board and the rampart row with
/// the launcher and the turrets show whole above the buttons; in the lobby the viewport is the full
/// screen again. Each move takes 1.5 s of game time.
/// </summary>
public class FlexibleCamRectCtrl : Behaviour
{
    public const string EventEnterIngame = GameEvents.EVENT_ENTER_INGAME;

    /// <summary>Game seconds of one viewport move.</summary>
    public const float MoveSeconds = 1.5f;

    /// <summary>Design y (from the top) of the band's top edge: under the stage bar and the counters.</summary>
    public const float FieldTop = 165f;

    /// <summary>Design y (from the top) of the band's bottom edge: the skill bar's top.</summary>
    public const float FieldBottom = 972f;

    /// <summary>Vertical field of view in battle, degrees: the board and the rampart row fill the band.</summary>
    public const float FieldOfView = 25f;

    public Camera? m_camera;

    public float m_fX;

    public float m_fY;

    public float m_fWidth = 1f;

    public float m_fHeight = 1f;

    /// <summary>The field of view in the lobby (what the camera had when this woke).</summary>
    public float m_fLobbyFov = BattleScene.MainFieldOfView;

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

        m_fLobbyFov = m_camera!.fieldOfView;
        (m_fX, m_fY, m_fWidth, m_fHeight) = FieldBand(Screen.width, Screen.height);
        JxEventListener.AddListener(EventEnterIngame, this);
    }

    /// <summary>The field's band on a screen of that size, normalised with its origin at the bottom left.</summary>
    public static (float X, float Y, float Width, float Height) FieldBand(float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            return (0f, 0f, 1f, 1f);
        }

        var scale = MathF.Min(width / 720f, height / 1280f);
        var top = ((height - (1280f * scale)) * 0.5f) + (FieldTop * scale);
        var h = (FieldBottom - FieldTop) * scale / height;
        return (0f, 1f - (top / height) - h, 1f, h);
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
        var (fromFov, toFov) = bEnterIngame ? (m_fLobbyFov, FieldOfView) : (FieldOfView, m_fLobbyFov);
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            var t = Math.Min(elapsed / MoveSeconds, 1f);
            var y = fromY + ((toY - fromY) * t);
            var h = fromH + ((toH - fromH) * t);
            m_camera!.rect = new Rect(0f, y, 1f, h);
            m_camera.fieldOfView = fromFov + ((toFov - fromFov) * t);
            yield return WaitForEndOfFrame.Instance;
            if (elapsed >= MoveSeconds)
            {
                break;
            }
        }

        running = null;
    }
}
