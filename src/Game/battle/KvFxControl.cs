using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A block's effect set of one kind (thunder, death, move, hit): its <see cref="KvFxPiece"/> children play
/// together and report when all have ended. Also the pooled one-shot effect at a point,
/// <see cref="PlayOnce"/>, with a cap on how many run at full length.
/// </summary>
public class KvFxControl : Behaviour
{
    /// <summary>Which effect of its owner a set is.</summary>
    public enum Type
    {
        THUNDER = 0,
        DEATH = 1,
        MOVE = 2,
        HIT = 3,
        END = 4,
    }

    /// <summary>Called with the set's kind when every piece has ended.</summary>
    public delegate void delegateFxControlEnd(Type type);

    /// <summary>The running one-shot effects, oldest first.</summary>
    public static readonly List<KvEffectAutoDestruct> listAutoDestruct = [];

    [ResetsStatics(nameof(listAutoDestruct))]
    internal static void ResetStatics() => listAutoDestruct.Clear();

    public Type typeEffect = Type.END;

    public KvFxPiece[]? arrayFxPiece;

    public int fxEndCount;

    public delegateFxControlEnd? delegateEnd;

    private KvFxPiece.delegateFxEnd? pieceEnd;

    /// <summary>
    /// Plays the pooled effect once at a world point for about <paramref name="duration"/> seconds of game
    /// time. A name the pool does not know does nothing but log one line.
    /// </summary>
    public static void PlayOnce(string? fxName, Vector3 inPosition, float duration)
    {
        if (string.IsNullOrEmpty(fxName) || JxObjectPool.Static is not { } pool)
        {
            return;
        }

        // An unknown name is one line in the log, not the pool's several.
        if (!pool.IsTherePrefab(fxName))
        {
            Debug.LogError("KvFxControl.PlayOnce - no effect " + fxName);
            return;
        }

        var instance = pool.Take(fxName);
        if (instance is null)
        {
            return;
        }

        instance.transform.position = inPosition;
        // Only the pool ends a one-shot: the particle package's own destroyer would take the instance away.
        var selfDestroy = instance.GetComponent<Engine.Particles.ParticleAutoDestroy>();
        if (selfDestroy is not null)
        {
            selfDestroy.enabled = false;
            Destroy(selfDestroy);
        }

        // The instance keeps its one timer and arms it again, so a warm effect allocates nothing.
        var timer = instance.GetComponent<KvEffectAutoDestruct>() ?? instance.AddComponent<KvEffectAutoDestruct>();
        timer.Arm(duration);
        instance.SetActive(true);

        var max = KvConfig.Static?.maxPlayOnceEffect ?? 3;
        var older = listAutoDestruct.Count - max;
        for (var i = 0; i < older; i++)
        {
            listAutoDestruct[i].destructQuickly = true;
        }

        listAutoDestruct.Add(timer);
    }

    protected override void Awake()
    {
        Refresh();
        // A new set starts the one-shot list afresh; effects dropped from it still end on their own time.
        listAutoDestruct.Clear();
    }

    /// <summary>Collects the pieces among the children.</summary>
    public void Refresh() => arrayFxPiece = [.. GetComponentsInChildren<KvFxPiece>(true)];

    /// <summary>Loads and plays every piece; <paramref name="inDelegate"/> hears when all have ended.</summary>
    public void Play(delegateFxControlEnd? inDelegate)
    {
        if (arrayFxPiece is null)
        {
            Refresh();
        }

        delegateEnd = inDelegate;
        fxEndCount = 0;
        pieceEnd ??= OnPieceEnd;
        foreach (var piece in arrayFxPiece!)
        {
            piece.Load();
            piece.Play(pieceEnd);
        }
    }

    /// <summary>Releases every piece.</summary>
    public void Stop()
    {
        if (arrayFxPiece is null)
        {
            return;
        }

        foreach (var piece in arrayFxPiece)
        {
            piece.Release();
        }
    }

    private void OnPieceEnd()
    {
        fxEndCount++;
        if (arrayFxPiece is not null && fxEndCount == arrayFxPiece.Length)
        {
            delegateEnd?.Invoke(typeEffect);
        }
    }
}
