using Engine;
using Engine.Services;

namespace JxAd;

public sealed partial class JxAdGoogle
{
    /// <summary>What the three formats share: loading when reachable, the 1 s retry and the pending callback.</summary>
    public abstract class JxAdGooglePlacement(AdNetworkStandIn network, Action<Action> post, AdFormat format) : JxAdGoogleBase
    {
        public string placementId = "";
        public Action<bool>? callback;
        public Behaviour? parent;

        /// <summary>Whether the ad object exists (made by the first request).</summary>
        protected bool requested;

        protected AdNetworkStandIn Network => network;

        public void InitAd(string placementId, Behaviour parent)
        {
            this.placementId = placementId;
            this.parent = parent;
            LoadAd();
        }

        public void LoadAd() => AdLoading.Start(post, parent, () => AdLoading.CoLoadAd(RequestAd));

        public void DelayLoadAd() => AdLoading.Start(post, parent, () => AdLoading.CoDelayLoadAd(RequestAd));

        public virtual bool IsLoaded() => requested && network.IsLoaded(placementId);

        public virtual void Show(Action<bool>? callback)
        {
            this.callback = callback;
            if (requested)
            {
                network.Show(placementId);
            }
        }

        public virtual void Hide()
        {
        }

        internal virtual void OnLoaded() => Log("loaded");

        internal void OnLoadFailed(string error)
        {
            Log("failed to load: " + error);
            DelayLoadAd();
        }

        internal virtual void OnRewarded()
        {
        }

        internal virtual void OnClosed()
        {
            Log("closed");
            Deliver(true);
            LoadAd();
        }

        internal virtual void OnShowFailed(string error)
        {
            Log("failed to show: " + error);
            Deliver(false);
            DelayLoadAd();
        }

        protected void RequestAd()
        {
            Log("request");
            requested = true;
            network.Load(placementId, format);
        }

        /// <summary>Calls whatever callback is pending when the queued action runs, then clears it.</summary>
        protected void Deliver(bool result) => post(() =>
        {
            var pending = callback;
            callback = null;
            pending?.Invoke(result);
        });

        protected void Log(string what) => Debug.Log($"{GetType().Name} {what} [{placementId}]");
    }

    /// <summary>The banner: hidden as soon as it has loaded, then shown and hidden on request; always counts as loaded.</summary>
    public sealed class JxAdGoogleBanner(AdNetworkStandIn network, Action<Action> post) : JxAdGooglePlacement(network, post, AdFormat.Banner)
    {
        /// <summary>Whether the banner view is meant to be on screen.</summary>
        public bool visible;

        public override bool IsLoaded() => true;

        public override void Show(Action<bool>? callback)
        {
            this.callback = callback;
            if (!requested)
            {
                return;
            }

            visible = true;
            if (Network.IsLoaded(placementId))
            {
                Network.Show(placementId);
            }
        }

        public override void Hide()
        {
            if (!requested)
            {
                return;
            }

            visible = false;
            if (Network.VisibleBanner == placementId)
            {
                Network.HideBanner();
            }
        }

        internal override void OnLoaded()
        {
            base.OnLoaded();
            visible = false;
            Network.HideBanner();
        }

        internal override void OnClosed()
        {
            Log("closed");
            Deliver(true);
        }

        internal override void OnShowFailed(string error) => Log("failed to show: " + error);
    }

    /// <summary>The interstitial: a close reports true and asks for the next one; a failed show reports false and retries.</summary>
    public sealed class JxAdGoogleInterstitial(AdNetworkStandIn network, Action<Action> post) : JxAdGooglePlacement(network, post, AdFormat.Interstitial);

    /// <summary>The rewarded ad: true only when the reward came before the close; a failed show reports false and retries.</summary>
    public sealed class JxAdGoogleReward(AdNetworkStandIn network, Action<Action> post) : JxAdGooglePlacement(network, post, AdFormat.Rewarded)
    {
        private bool earned;

        public override void Show(Action<bool>? callback)
        {
            earned = false;
            base.Show(callback);
        }

        internal override void OnRewarded()
        {
            Log("rewarded");
            earned = true;
        }

        internal override void OnClosed()
        {
            Log("closed");
            Deliver(earned);
            earned = false;
            LoadAd();
        }
    }
}
