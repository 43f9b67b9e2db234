/*
 * Drives the princess's animator and light from two events, heard only while the component is
 * enabled. A turn event settles the light first and then fires the trigger of that name; any name
 * but turn_front starts a fade. The fade field holds the running coroutine so that the next turn
 * event can cancel it.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Game;

/// <summary>The princess model: its turn triggers, and a light that is on while she faces the player and fades when she turns away.</summary>
public class PrincessAnimCtrl : Behaviour
{
    public Animator? animControl;

    public GameObject? m_objLight;

    public Light? m_light;

    private Coroutine? fade;

    protected override void Awake() => m_light = m_objLight?.GetComponent<Light>();

    protected override void Start() => animControl ??= GetComponentInChildren<Animator>(true);

    protected override void OnEnable()
    {
        JxEventListener.AddListener(nameof(EVENT_PRINCESS_ANIMATION), this);
        JxEventListener.AddListener(nameof(EVENT_PRINCESS_ANIMATION_CLIP), this);
    }

    protected override void OnDisable() => JxEventListener.RemoveListener(this);

    private void EVENT_PRINCESS_ANIMATION(string name)
    {
        // A fade left running would go on dimming, and at last switch off, the light that
        // turn_front turns on below.
        if (fade is not null)
        {
            StopCoroutine(fade);
            fade = null;
        }

        if (name == "turn_front")
        {
            if (m_light is not null && m_light)
            {
                m_light.intensity = 1f;
            }

            m_objLight?.SetActive(true);
        }
        else
        {
            fade = StartCoroutine(CoroutineFadeLight());
        }

        // Clearing both triggers drops a turn still waiting in the animator, so the latest request
        // wins.
        animControl?.ResetTrigger("turn_front");
        animControl?.ResetTrigger("turn_back");
        animControl?.SetTrigger(name);
    }

    private void EVENT_PRINCESS_ANIMATION_CLIP(string state) => animControl?.Play(state);

    private IEnumerator CoroutineFadeLight()
    {
        var e = 1f;
        // The fade takes about a second at any frame rate: with frames of 0.4 s, e goes 0.6, 0.2,
        // -0.2 and the loop ends.
        while (e >= 0f)
        {
            e -= Time.deltaTime;
            if (m_light is not null && m_light)
            {
                m_light.intensity = e;
            }

            yield return null;
        }

        m_objLight?.SetActive(false);
        fade = null;
    }
}
