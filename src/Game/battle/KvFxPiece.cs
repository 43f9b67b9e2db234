using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;

namespace Game;

/// <summary>
/// One piece of an effect set: a pooled effect attached under a parent at an offset, shown after a delay
/// and given back to the pool when its particles are over (a looping one waits to be released).
/// </summary>
public class KvFxPiece : Behaviour
{
    /// <summary>Called when the piece is released.</summary>
    public delegate void delegateFxEnd();

    /// <summary>The pool name of the piece's effect.</summary>
    public string fxName = string.Empty;

    public Transform? transformParent;

    public Vector3 offset;

    public float delayTime;

    public GameObject? loadObject;

    public ParticleSystem? loadParticle;

    public Transform? oldParent;

    public delegateFxEnd? delegateEnd;

    /// <summary>Takes a fresh instance of the effect from the pool, releasing the one held.</summary>
    public void Load()
    {
        Release();
        if (JxObjectPool.Static is not { } pool || string.IsNullOrEmpty(fxName))
        {
            return;
        }

        loadObject = pool.Take(fxName);
        loadParticle = loadObject?.GetComponent<ParticleSystem>() ?? loadObject?.GetComponentInChildren<ParticleSystem>(true);
    }

    /// <summary>Attaches the loaded effect and starts showing it.</summary>
    public void Play(delegateFxEnd? inDelegate)
    {
        delegateEnd = inDelegate;
        if (loadObject is null)
        {
            return;
        }

        oldParent = loadObject.transform.parent;
        loadObject.transform.SetParent(transformParent ? transformParent : transform, false);
        loadObject.transform.localPosition = offset;
        StartCoroutine(CoroutinePlay());
    }

    /// <summary>Ends the piece: the callback, then the effect back under its old parent and into the pool.</summary>
    public void Release()
    {
        var end = delegateEnd;
        delegateEnd = null;
        end?.Invoke();
        StopAllCoroutines();
        if (loadObject)
        {
            loadObject!.transform.SetParent(oldParent, false);
            JxObjectPool.Static?.Return(loadObject);
        }

        loadObject = null;
        loadParticle = null;
    }

    private IEnumerator CoroutinePlay()
    {
        foreach (var destroyer in loadObject!.GetComponentsInChildren<ParticleAutoDestroy>(true))
        {
            destroyer.onlyDeactivate = true;
        }

        yield return new WaitForSeconds(delayTime);
        if (!loadObject)
        {
            yield break;
        }

        loadObject!.SetActive(true);
        if (loadParticle is null)
        {
            yield break;
        }

        loadParticle.Clear(true);
        loadParticle.Play(true);
        if (loadParticle.loop)
        {
            yield break;
        }

        yield return new WaitForSeconds(loadParticle.duration + 1f);
        Release();
    }
}
