/*
 * Puts a column of buttons on a canvas and connects each to one platform service. Build creates
 * the prompt overlay, the services that use it and the ServicesDemo component, fills in the
 * component's properties, and calls Begin once all is wired. Begin subscribes to the service
 * events and starts the services; after that a click only makes a request, and the outcome comes
 * back through a callback or event, mostly as a line written by Say.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Services;
using Engine.UI;

namespace Engine.Demo;

/// <summary>
/// The services demo: buttons that sign in to each stand-in, watch a rewarded advert, buy a gem pack
/// through the confirm dialog and push a message, with a line that tells what happened.
/// </summary>
public static class ServicesDemoScene
{
    /// <summary>Button centres in design units, top to bottom.</summary>
    public static readonly IReadOnlyList<(string Label, Vector2 Point)> Buttons =
    [
        ("Play Games", new Vector2(360f, 300f)),
        ("Facebook", new Vector2(360f, 410f)),
        ("Apple", new Vector2(360f, 520f)),
        ("Rewarded advert", new Vector2(360f, 630f)),
        ("Buy gem pack", new Vector2(360f, 740f)),
        ("Push message", new Vector2(360f, 850f)),
    ];

    /// <summary>Builds the demo; settings default to the configuration's "Services" section.</summary>
    public static ServicesDemo Build(EngineHost host, ServiceSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var camGo = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = new Color(0.07f, 0.08f, 0.12f);

        // Configuration and the storage folder are consulted only when the caller passes no
        // settings.
        settings ??= ServiceSettings.FromConfig(AppConfig.Current, Path.Combine(LocalStorage.Current.Folder, "services"));
        var overlay = ServicePromptOverlay.Create(host);
        var services = new PlatformServices(host, settings, overlay);

        var canvas = UIBuilder.CreateCanvas("ServicesDemo");
        var demo = canvas.gameObject.AddComponent<ServicesDemo>();
        demo.Services = services;
        demo.Overlay = overlay;
        var title = UIBuilder.CreateText(canvas.transform, "Title", new Vector2(0.5f, 1f), new Vector2(680f, 70f), new Vector2(0f, -120f), "Platform services", 48);
        title.color = Color.white;
        demo.Status = UIBuilder.CreateText(canvas.transform, "Status", new Vector2(0.5f, 1f), new Vector2(680f, 200f), new Vector2(0f, -1080f), "Tap a button", 28);
        demo.Status.color = new Color(0.85f, 0.88f, 0.95f);

        // Paired with Buttons by index, so both lists must keep the same order and length: a
        // swapped entry would run the wrong action, and a missing one would throw during Build.
        var actions = new Action[] { demo.SignInPlayGames, demo.SignInFacebook, demo.SignInApple, demo.WatchRewarded, demo.BuyGems, demo.PushMessage };
        for (var i = 0; i < Buttons.Count; i++)
        {
            var (label, point) = Buttons[i];
            // Design points count y downward from the top, while the offset from the top anchor
            // counts upward, hence the minus: 300 becomes -300. The horizontal place comes from
            // the 0.5 anchor, not from point.X.
            var button = UIBuilder.CreateButton(canvas.transform, label, new Vector2(0.5f, 1f), new Vector2(460f, 90f), new Vector2(0f, -point.Y), label, new Color(0.22f, 0.42f, 0.7f));
            button.onClick.AddListener(actions[i]);
        }

        // Must come after the properties are set, since Begin uses Services at once and its
        // handlers write to Status.
        demo.Begin();
        return demo;
    }
}

/// <summary>What the services demo does on each button.</summary>
public sealed class ServicesDemo : Behaviour
{
    private int rewards;
    private int gems;

    public PlatformServices Services { get; set; } = null!;

    public ServicePromptOverlay Overlay { get; set; } = null!;

    public Text Status { get; set; } = null!;

    /// <summary>Lines shown so far, newest last.</summary>
    public List<string> Log { get; } = [];

    /// <summary>
    /// Handlers are attached before the matching Initialize calls, so an event raised during
    /// start-up is not lost.
    /// </summary>
    internal void Begin()
    {
        var ad = Services.Ads["google"];
        ad.Rewarded += _ => { rewards++; Say($"Reward paid ({rewards} so far)"); };
        // Loads the next advert as soon as one closes, so that the button can be used again.
        ad.Closed += _ => { Say("Advert closed"); ad.Load("reward", AdFormat.Rewarded); };
        ad.Initialize(_ => ad.Load("reward", AdFormat.Rewarded));
        // Each success adds 100 gems whatever the product, so two purchases show 200, and then
        // confirms that transaction by its id.
        Services.Store.PurchaseSucceeded += r =>
        {
            gems += 100;
            Services.Store.ConfirmPendingPurchase(r.TransactionId);
            Say($"Bought {r.ProductId}: {gems} gems");
        };
        Services.Store.PurchaseFailed += (id, why) => Say($"Purchase of {id} failed: {why}");
        Services.Store.Initialize(["gem_01", "gem_02", "gem_03", "gem_04"], _ => { });
        // Shown as a toast instead of through Say, so messages appear in neither Log nor Status.
        Services.Push.MessageReceived += m => Services.Prompt.Toast($"{m.Title}: {m.Body}");
        Services.Push.CheckDependencies(_ => { });
        Services.Facebook.Init(() => { });
    }

    public void SignInPlayGames() => Services.PlayGames.Authenticate(ok => Say(ok ? $"Play Games: signed in as {Services.PlayGames.UserName}" : "Play Games: sign-in failed"));

    public void SignInFacebook() => Services.Facebook.LogInWithReadPermissions(["public_profile", "email", "user_friends"], (ok, why) => Say(ok ? "Facebook: logged in" : $"Facebook: {why}"));

    /// <summary>
    /// Failure is told by a null token; the user value is not checked.
    /// </summary>
    public void SignInApple() => Services.Apple.SignIn((user, token) => Say(token is null ? "Apple: sign-in failed" : $"Apple: signed in as {user}"));

    /// <summary>
    /// Refuses when nothing is loaded instead of waiting. The reward is not counted here but in the
    /// Rewarded handler set up by Begin.
    /// </summary>
    public void WatchRewarded()
    {
        var ad = Services.Ads["google"];
        if (!ad.IsLoaded("reward"))
        {
            Say("No advert loaded yet");
            return;
        }

        ad.Show("reward");
    }

    public void BuyGems() => Services.Store.Purchase("gem_01");

    /// <summary>
    /// Hands a made-up message to the push service, to exercise the MessageReceived handler without
    /// a sender.
    /// </summary>
    public void PushMessage() => Services.Push.Inject(new PushMessage("Services demo", "Your daily gift is waiting", new Dictionary<string, string>()));

    /// <summary>
    /// Status shows just the latest line, while Log keeps them all for the caller to inspect.
    /// </summary>
    private void Say(string line)
    {
        Log.Add(line);
        Status.text = line;
    }
}
