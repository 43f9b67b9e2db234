/*
 * Puts a box of three buttons under a given parent, so adverts can be tried by hand against the
 * current ad manager. The rewarded and interstitial clicks share one helper and toast the result
 * their callback receives, while the banner click keeps its own on/off state and passes no
 * callback. With no ad manager, a click only toasts that.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using JxAd.Api;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>A development-only panel on the lobby to try the adverts: a rewarded ad, an interstitial and the banner.</summary>
public sealed class AdDevPanel : Behaviour
{
    /// <summary>
    /// Records what the last click asked for; the manager is not asked whether the banner is
    /// visible.
    /// </summary>
    public bool bannerOn;

    public static AdDevPanel Build(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var box = UIBuilder.CreateImage(parent, "AdDevPanel", centre, new Vector2(640f, 150f), new Vector2(0f, -300f), new Color(0.12f, 0.13f, 0.2f, 0.9f));
        box.cornerRadius = 16f;
        var panel = box.gameObject.AddComponent<AdDevPanel>();
        var colour = new Color(0.3f, 0.4f, 0.6f);
        // Clicks are bound by method name to the box, so the panel component must sit on that same
        // object.
        UIBuilder.CreateButton(box.transform, "Rewarded", centre, new Vector2(200f, 90f), new Vector2(-210f, 0f), "Rewarded ad", colour).BindClick(box.gameObject, nameof(ON_CLICK_REWARDED));
        UIBuilder.CreateButton(box.transform, "Interstitial", centre, new Vector2(200f, 90f), Vector2.Zero, "Interstitial", colour).BindClick(box.gameObject, nameof(ON_CLICK_INTERSTITIAL));
        UIBuilder.CreateButton(box.transform, "Banner", centre, new Vector2(200f, 90f), new Vector2(210f, 0f), "Banner on/off", colour).BindClick(box.gameObject, nameof(ON_CLICK_BANNER));
        return panel;
    }

    public void ON_CLICK_REWARDED() => Show(ADType.REWARD, ok => Toast(ok ? "Reward earned" : "No reward"));

    public void ON_CLICK_INTERSTITIAL() => Show(ADType.INTERSTITIAL, ok => Toast(ok ? "Interstitial done" : "No interstitial"));

    public void ON_CLICK_BANNER()
    {
        if (JxAdMgr.Static is not { } ads)
        {
            Toast("No ad manager");
            return;
        }

        bannerOn = !bannerOn;
        if (bannerOn)
        {
            ads.Show(ADType.BANNER, null);
        }
        else
        {
            ads.Hide(ADType.BANNER);
        }
    }

    private static void Show(ADType type, Action<bool> outcome)
    {
        if (JxAdMgr.Static is not { } ads)
        {
            Toast("No ad manager");
            return;
        }

        // The outcome may run inside this call, as BattleDevAds does with false while not ready,
        // or seconds later when the advert ends.
        ads.Show(type, outcome);
    }

    private static void Toast(string text) => PlatformServices.Current?.Prompt.Toast(text);
}
