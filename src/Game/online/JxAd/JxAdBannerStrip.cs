using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Services;
using Engine.UI;

namespace JxAd.Api;

/// <summary>Draws the banner a network shows as a labelled strip at the bottom of the window.</summary>
public sealed class JxAdBannerStrip : Behaviour
{
    private GameObject? strip;
    private Text? label;
    private AdNetworkStandIn? shownNetwork;
    private string? shownPlacement;

    /// <summary>The strip's text while a banner shows, else null.</summary>
    public string? Shown => strip is { activeSelf: true } ? label?.text : null;

    protected override void Awake()
    {
        var canvas = UIBuilder.CreateCanvas("BannerStrip", 900);
        canvas.transform.SetParent(transform, false);
        var box = UIBuilder.CreateImage(canvas.transform, "Banner", new Vector2(0.5f, 0f), new Vector2(720f, 110f), new Vector2(0f, 55f), new Color(0.95f, 0.85f, 0.25f, 1f));
        box.raycastTarget = false;
        label = UIBuilder.CreateText(box.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(700f, 100f), Vector2.Zero, "", 30);
        label.color = new Color(0.1f, 0.1f, 0.1f, 1f);
        strip = box.gameObject;
        strip.SetActive(false);
    }

    protected override void LateUpdate()
    {
        AdNetworkStandIn? shown = null;
        if (PlatformServices.Current is { } services)
        {
            foreach (var network in services.Ads.Values)
            {
                if (network.VisibleBanner is not null)
                {
                    shown = network;
                    break;
                }
            }
        }

        strip?.SetActive(shown is not null);
        // The label is rebuilt only when another banner shows, so a standing banner costs nothing a frame.
        if (shown is not null && label is not null && (shown != shownNetwork || shown.VisibleBanner != shownPlacement))
        {
            shownNetwork = shown;
            shownPlacement = shown.VisibleBanner;
            label.text = $"{shown.Name} banner advert: {shown.VisibleBanner}";
        }
    }
}
