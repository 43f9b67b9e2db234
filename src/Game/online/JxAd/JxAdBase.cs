using Engine;
using JxAd.Api;

namespace JxAd;

/// <summary>What the mediation asks of one ad network. Every placement id is a record's Android id.</summary>
public interface JxAdBase
{
    /// <summary>Starts the network; <paramref name="callback"/> gets true once it is ready, false when it failed, on the main thread.</summary>
    void Initialize(Action<bool> callback, Behaviour parent);

    void InitAd(ADPlacementId placement);

    bool IsLoaded(string placementId);

    void Show(string placementId, Action<bool>? callback);

    void Hide(string placementId);
}
