using System.Collections;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// Shows and hides a panel with the animator states "Appear" and "DisAppear", then activates, deactivates
/// or destroys its targets on real-time timers, so panels animate the same way while play is paused.
/// Appear and Disappear cancel what the other left pending: the last call wins.
/// </summary>
public class UIAppearCtrl : Behaviour
{
    public Animator? m_anim;
    public GameObject? m_objAppearTarget;
    public GameObject? m_objDisableTarget;
    public GameObject? m_objDestroyTarget;
    public bool m_bForceAppear;
    public float m_fDelayDeactive = 1f;
    public bool m_bDeactivateAfterDisappear;
    public bool m_bDestroyAfterDisappear;

    protected override void Start() => FindTargets();

    private void FindTargets()
    {
        if (!m_anim)
        {
            m_anim = GetComponentInChildren<Animator>();
        }

        if (!m_objAppearTarget && m_anim)
        {
            m_objAppearTarget = m_anim!.gameObject;
        }

        if (!m_objDisableTarget && m_anim)
        {
            m_objDisableTarget = m_anim!.gameObject;
        }
    }

    private Animator Anim
    {
        get
        {
            if (!m_anim)
            {
                FindTargets();
            }

            return m_anim ?? throw new InvalidOperationException($"{name}: the appear controller has no animator");
        }
    }

    /// <summary>Shows the panel and plays "Appear"; the animator is switched off once it has played.</summary>
    public virtual void Appear()
    {
        var anim = Anim;
        if (m_objAppearTarget && !m_objAppearTarget!.activeSelf)
        {
            m_objAppearTarget.SetActive(true);
        }

        if (!anim.enabled)
        {
            anim.enabled = true;
        }

        StopAllCoroutines();
        if (m_bForceAppear)
        {
            anim.Play("Appear", 0, 0f);
        }
        else
        {
            anim.Play("Appear");
        }

        var length = anim.currentStateLength;
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(DisableAnimatorAfter(length + 0.1f));
        }
    }

    /// <summary>Appear, and when asked also switch the animator off right at the state's length.</summary>
    public void Appear(bool bDisableAnimComponent)
    {
        Appear();
        if (bDisableAnimComponent && gameObject.activeInHierarchy)
        {
            StartCoroutine(DisableAnimatorAfter(Anim.currentStateLength));
        }
    }

    /// <summary>Appear, then disappear (deactivating) after that many real seconds.</summary>
    public void Appear(float fTimeToDisappear)
    {
        Appear();
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(DisappearAfter(fTimeToDisappear));
        }
    }

    /// <summary>Hides the appear target, activates this object, and appears after a delay of real time.</summary>
    public virtual void DelayedAppear(float fDelay)
    {
        if (m_objAppearTarget && m_objAppearTarget!.activeSelf)
        {
            m_objAppearTarget.SetActive(false);
        }

        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }

        StartCoroutine(AppearAfter(fDelay));
    }

    /// <summary>Plays "DisAppear" and after the delay deactivates or destroys as the flags say.</summary>
    public virtual void Disappear(bool bDisable, bool bDestroy)
    {
        StopAllCoroutines();
        var anim = Anim;
        if (!anim.gameObject.activeInHierarchy)
        {
            return;
        }

        if (!anim.enabled)
        {
            anim.enabled = true;
        }

        anim.Play("DisAppear");
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(AfterDisappear(bDisable, bDestroy));
        }
    }

    /// <summary>Deactivates the disable target at once.</summary>
    public void DisableImmediate()
    {
        if (m_objDisableTarget)
        {
            m_objDisableTarget!.SetActive(false);
        }
    }

    /// <summary>Deactivates the disable target after a delay of real time, cancelling nothing.</summary>
    public void DelayedDisable(float fDelayTime) => StartCoroutine(DisableAfter(fDelayTime));

    protected override void OnDestroy() => StopAllCoroutines();

    private IEnumerator DisableAnimatorAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (m_anim)
        {
            m_anim!.enabled = false;
        }
    }

    private IEnumerator DisappearAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Disappear(true, false);
    }

    private IEnumerator AppearAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Appear();
    }

    private IEnumerator DisableAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        DisableImmediate();
    }

    private IEnumerator AfterDisappear(bool bDisable, bool bDestroy)
    {
        var delay = m_fDelayDeactive;
        if (delay == 0f)
        {
            // Measured once, at the first disappear, and kept.
            delay = Anim.currentStateLength;
            m_fDelayDeactive = delay;
        }

        yield return new WaitForSecondsRealtime(delay);
        if (m_bDestroyAfterDisappear || bDestroy)
        {
            if (m_objDestroyTarget)
            {
                Destroy(m_objDestroyTarget);
            }
            else if (m_objDisableTarget)
            {
                Destroy(m_objDisableTarget);
            }
        }
        else if (m_bDeactivateAfterDisappear || bDisable)
        {
            if (m_objDisableTarget)
            {
                m_objDisableTarget!.SetActive(false);
            }
        }
    }
}
