/*
 * Registers the three scenes and the global and pool templates with the engine, and builds their
 * objects in code. Start makes the host current, registers everything and loads the boot scene;
 * the loading and play scenes are built when the scene system loads them. Both of those first
 * create a KvSceneStarter that receives the two templates, so registration must come before either
 * is built. The loading scene also runs placeSignIn, a replaceable step. Small shared builders
 * make the logos, bars and notices whose objects fill the fields of KvBack, KvLoading and
 * KvNetManager.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The game's three scenes (boot logo, title and loading, play) and the global and pool objects, built in
/// code, and the start of the game in a fresh host.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string BootSceneName = "S0_BOOT";

    /// <summary>Where the global and pool templates live (outside the pool's own template folder).</summary>
    public const string GlobalTemplate = "Global/" + KvSceneStarter.GlobalName;
    /// <summary>
    /// Register files the template under this key and CreateStarter loads it by the same key, so
    /// both must keep using the constant.
    /// </summary>
    public const string PoolTemplate = "Global/" + KvSceneStarter.PoolName;

    /// <summary>
    /// Serves both as the camera's clear colour and as the colour of the logo's title text, so a
    /// change here alters both.
    /// </summary>
    public static readonly Color Background = new(0.08f, 0.09f, 0.14f);
    public static readonly Color LogoColor = new(0.86f, 0.62f, 0.18f);
    public static readonly Color ReadBarColor = new(0.25f, 0.7f, 0.35f);

    /// <summary>
    /// Passed to the UI builders below so that offsets count from the middle of the parent: a y of
    /// -300 lies 300 units below it.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Places the sign-in on the loading scene: the online manager; tests without a server place the offline one.</summary>
    public static Action placeSignIn = PlaceOnlineManager;

    /// <summary>
    /// GameStatics.Reset finds this method by its attribute and runs it, so a sign-in step swapped
    /// in by one run does not carry over into the next. It must stay parameterless and void, or the
    /// discovery throws.
    /// </summary>
    [ResetsStatics(nameof(placeSignIn))]
    internal static void ResetStatics() => placeSignIn = PlaceOnlineManager;

    /// <summary>The online manager with the server layer beside it and its own message popup, kept until the player goes back to the title.</summary>
    public static void PlaceOnlineManager()
    {
        // The loading scene runs this step each time it is built, so a manager that still exists
        // is kept and no second one is added.
        if (KvNetManager.Static != null)
        {
            return;
        }

        var root = new GameObject("NetManager");
        // Kept inactive while the components are added and their fields filled, so that none of
        // them wakes with its popup, texts or buttons still unset.
        root.SetActive(false);
        root.AddComponent<KvServer>();
        var manager = root.AddComponent<KvNetManager>();
        var canvas = Templates.AddChild(root, "NetMessageCanvas");
        canvas.AddComponent<RectTransform>();
        // Below the fade canvas at 20000, so the scene curtain still covers this message.
        canvas.AddComponent<Canvas>().sortingOrder = 15000;
        var notice = CreateNotice(canvas.transform, "PopupMsg", KvText.Get(40096), "");
        manager.m_objPopupMsg = notice.panel;
        manager.m_textTitle = notice.title;
        // The table text component sits on the description's own object and is pointed at that
        // same Text, so the two work on one label.
        manager.m_textMsg = notice.desc.gameObject.AddComponent<KvUITextFromTable>();
        manager.m_textMsg.m_text = notice.desc;
        manager.m_objButtonOk = new GameObject("ButtonOk");
        manager.m_objButtonOk.transform.SetParent(notice.panel.transform, false);
        manager.m_objButtonOk.AddComponent<RectTransform>();
        // The message stays while the sign-in has failed: a close brings it back within a second.
        AddNoticeButton(manager.m_objButtonOk, "OK", 0f, manager, nameof(KvNetManager.ON_CLICK_CANCEL), 10002);
        // Second button set on the same panel. The lone OK spans x -100 to 100 and this set's OK
        // spans -220 to -20, so the two sets overlap and are meant to be shown one at a time.
        manager.m_objButtonOkCancel = new GameObject("ButtonOkCancel");
        manager.m_objButtonOkCancel.transform.SetParent(notice.panel.transform, false);
        manager.m_objButtonOkCancel.AddComponent<RectTransform>();
        AddNoticeButton(manager.m_objButtonOkCancel, "OK", -120f, manager, nameof(KvNetManager.ON_CLICK_LOGOUT), 10002);
        AddNoticeButton(manager.m_objButtonOkCancel, "Cancel", 120f, manager, nameof(KvNetManager.ON_CLICK_CANCEL_LOGOUT), 10722);
        // Wakes the manager only now that its fields are filled; the popup itself stays hidden, as
        // CreateNotice switched its panel off.
        root.SetActive(true);
        CloudChoiceScreens.Place();
    }

    /// <summary>The offline sign-in, for hosts that run without a game server.</summary>
    public static void PlaceOfflineSignIn()
    {
        // With no sign-in placed yet Current fails this test and the object is made; the object
        // outlives scene changes, so a later call finds it and stops here.
        if (SignInWatch.Current is OfflineSignIn)
        {
            return;
        }

        var root = new GameObject("OfflineSignIn");
        root.AddComponent<OfflineSignIn>();
        EngineObject.DontDestroyOnLoad(root);
    }

    /// <summary>Registers the scenes and templates and shows the boot scene.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        Register(host);
        // Set before the first scene loads. KvData.Static is looked up only when the delegate
        // runs, and the result is null if there is no KvData by then.
        OfflineSignIn.buildStageRecords = static () => KvData.Static?.CoroutineReadData(false);
        SceneSystem.Of(host).LoadNow(BootSceneName);
    }

    /// <summary>Registers the scenes on the host and the global and pool templates.</summary>
    public static void Register(EngineHost host)
    {
        PopupTemplates.Register();
        KvBattleTemplates.RegisterAll();
        // Only stores the builder under its key; CreateStarter asks for the template later through
        // Resources.Load.
        Templates.Register(GlobalTemplate, BuildGlobal);
        Templates.Register(PoolTemplate, static root => root.AddComponent<JxObjectPool>());
        var scenes = SceneSystem.Of(host);
        scenes.Register(BootSceneName, static _ => BuildBoot());
        scenes.Register(KvBack.LoadSceneName, static _ => BuildLoading(), loadFrames: 6);
        scenes.Register(KvSceneManager.PlaySceneName, static _ => BuildPlay(), loadFrames: 6);
    }

    // The root and the global managers, with the fade curtain and the touch blocker over the whole window.
    private static void BuildGlobal(GameObject root)
    {
        root.AddComponent<KvConfig>();
        root.AddComponent<KvData>();
        root.AddComponent<KvInven>();
        root.AddComponent<JxGPGS>();
        root.AddComponent<FacebookMgr>();
        root.AddComponent<AppleSignInPlugin>();
        root.AddComponent<KvApplication>();
        root.AddComponent<KvSoundManager>();
        root.AddComponent<FirebaseMessagingMgr>();
        root.AddComponent<JxAdjust>();
        // One call reads both lists from the configuration, and they are handed to the ad manager
        // below.
        var (apps, placements) = JxAd.Api.JxAdMgr.RecordsFrom(AppConfig.Current);
        var ads = root.AddComponent<JxAd.Api.JxAdMgr>();
        ads.aDAppIds = apps;
        ads.aDPlacementIds = placements;
        root.AddComponent<JxAd.Api.JxAdBannerStrip>();
        var manager = root.AddComponent<KvSceneManager>();
        var curtains = Templates.AddChild(root, "FadeCanvas");
        curtains.AddComponent<RectTransform>();
        curtains.AddComponent<Canvas>().sortingOrder = 20000;
        manager.imagePrevent = UIBuilder.CreateBlocker(curtains.transform, "ImagePrevent");
        // Both blockers start hidden; KvSceneManager holds them in its fields, and left active
        // they would cover the window from the start.
        manager.imagePrevent.gameObject.SetActive(false);
        manager.imageFade = UIBuilder.CreateBlocker(curtains.transform, "ImageFade", Color.black);
        manager.imageFade.gameObject.SetActive(false);
        LiveOpsScreens.BuildNotices(root);
    }

    private static void BuildBoot()
    {
        var canvas = CreateScreen("Boot");
        var back = canvas.gameObject.AddComponent<KvBack>();
        (back.imageLogo, back.imageLogoKor, back.imageLogoJpn) = CreateLogos(canvas.transform);
        // Only the text's object is handed over, so KvBack can switch the whole label but gets no
        // Text reference here.
        back.imageProgress = UIBuilder.CreateText(canvas.transform, "Progress", Centre, new Vector2(400f, 60f), new Vector2(0f, -300f), "...", 36).gameObject;
    }

    private static void BuildLoading()
    {
        // Comes first, so the starter has woken with the global and pool templates before the rest
        // of the scene is built.
        CreateStarter();

        PopupMgr.Create();

        // No board configured (a bare test host), no board check.
        if (GprMgr.Static == null && !string.IsNullOrWhiteSpace(AppConfig.Current["Server:ReleaseBoardHost"]))
        {
            // An empty or blank host setting counts as none, and an existing manager is not
            // created again when the scene is rebuilt.
            GprMgr.Create();
        }

        // Calls whatever step the field holds at this moment, so a replacement has to be set
        // before the loading scene is built.
        placeSignIn();
        var canvas = CreateScreen("Loading");
        var loading = canvas.gameObject.AddComponent<KvLoading>();
        (loading.imageLogo, loading.imageLogoKor, loading.imageLogoJpn) = CreateLogos(canvas.transform);
        var caption = UIBuilder.CreateText(canvas.transform, "ReadCaption", Centre, new Vector2(560f, 44f), new Vector2(0f, -330f), KvText.Get(40097), 28);
        caption.color = new Color(0.8f, 0.84f, 0.92f);
        // The bars are 28 units high at -380 and -430, which leaves 22 units between them; the
        // caption above ends at -352, clear of the first bar's top at -366.
        loading.imageReadProgress = CreateBar(canvas.transform, "ImageReadProgress", -380f, ReadBarColor);
        loading.imageLoading = CreateBar(canvas.transform, "ImageLoading", -430f, LogoColor);

        var update = CreateNotice(canvas.transform, "CanvasUpdate", KvText.Get(10052), "A new version is in the store.");
        loading.canvasUpdate = update.panel;
        // The update notice hands over its title and text for KvLoading to rewrite; the
        // deactivation notice below hands over only its panel.
        loading.textUpdateTitle = update.title;
        loading.textUpdateDesc = update.desc;
        AddNoticeButton(update.panel, "Yes", -120f, loading, nameof(KvLoading.ON_CLICK_UPDATE_YES), 10724);
        AddNoticeButton(update.panel, "No", 120f, loading, nameof(KvLoading.ON_CLICK_UPDATE_NO), 10725);

        var deactive = CreateNotice(canvas.transform, "CanvasDeactive", KvText.Get(40098), "This application is no longer available.");
        loading.canvasDeactive = deactive.panel;
        AddNoticeButton(deactive.panel, "OK", 0f, loading, nameof(KvLoading.ON_CLICK_DEACTIVE_APP), 10002);
    }

    /// <summary>
    /// The starter, popup manager and purchase manager are made before PlayScene.Build adds the
    /// scene's own contents.
    /// </summary>
    private static void BuildPlay()
    {
        CreateStarter();
        PopupMgr.Create();
        new GameObject("IApManager").AddComponent<JxIApManager>();
        PlayScene.Build();
    }

    // Its fields are set before it wakes, as a placed component's would be.
    private static void CreateStarter()
    {
        var go = new GameObject("SceneStarter");
        go.SetActive(false);
        var starter = go.AddComponent<KvSceneStarter>();
        // Finds the template under the key given to Register, which therefore must have run on
        // this host before the scene is built.
        starter.prefabGlobal = Resources.Load<GameObject>(GlobalTemplate);
        starter.prefabPool = Resources.Load<GameObject>(PoolTemplate);
        go.SetActive(true);
    }

    /// <summary>A design-sized screen canvas over a camera that clears to the background.</summary>
    internal static Canvas CreateScreen(string name)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Background;
        var canvas = UIBuilder.CreateCanvas(name);
        canvas.fitDesignArea = true;
        return canvas;
    }

    /// <summary>
    /// Callers unpack this tuple by position, and all three parts are GameObjects, so a changed
    /// order would compile and show the wrong language's logo.
    /// </summary>
    private static (GameObject General, GameObject Korean, GameObject Japanese) CreateLogos(Transform parent) =>
        (CreateLogo(parent, "ImageLogo", KvText.Get(40070)),
         CreateLogo(parent, "ImageLogoKor", "램파트 나이츠"),
         CreateLogo(parent, "ImageLogoJpn", "ランパート・ナイツ"));

    private static GameObject CreateLogo(Transform parent, string name, string title)
    {
        var panel = UIBuilder.CreateImage(parent, name, Centre, new Vector2(600f, 260f), new Vector2(0f, 120f), LogoColor);
        panel.cornerRadius = 28f;
        var text = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(560f, 120f), Vector2.Zero, title, 60);
        text.color = Background;
        // Hidden until the screen picks the logo of the player's language.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds a frame of 520 by 28 with a bar of 512 by 20 inside, which leaves a 4-unit rim. Only
    /// the inner bar is returned: its fillAmount starts at 0, and 0.5 would fill the left or right
    /// half.
    /// </summary>
    private static Image CreateBar(Transform parent, string name, float y, Color color)
    {
        var frame = UIBuilder.CreateImage(parent, name + "Frame", Centre, new Vector2(520f, 28f), new Vector2(0f, y), new Color(0.18f, 0.2f, 0.27f));
        frame.cornerRadius = 8f;
        var bar = UIBuilder.CreateImage(frame.transform, name, Centre, new Vector2(512f, 20f), Vector2.Zero, color);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// The panel is 420 high, so it reaches from -210 to 210 about its middle: the title takes 105
    /// to 175, the text -40 to 100, and buttons at -130 take -170 to -90. It is returned hidden,
    /// and whoever holds it has to activate it.
    /// </summary>
    private static (GameObject panel, Text title, Text desc) CreateNotice(Transform parent, string name, string title, string desc)
    {
        var panel = UIBuilder.CreateImage(parent, name, Centre, new Vector2(600f, 420f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        panel.cornerRadius = 24f;
        var titleText = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(560f, 70f), new Vector2(0f, 140f), title, 44);
        titleText.color = Color.white;
        var descText = UIBuilder.CreateText(panel.transform, "Desc", Centre, new Vector2(560f, 140f), new Vector2(0f, 30f), desc, 30);
        descText.color = new Color(0.85f, 0.88f, 0.95f);
        panel.gameObject.SetActive(false);
        return (panel.gameObject, titleText, descText);
    }

    /// <summary>
    /// The click is bound by method name on the target's object, so the handler must exist on a
    /// component there; callers pass nameof to keep the spelling checked. Buttons are 200 wide, so
    /// a pair at -120 and 120 leaves a gap of 40.
    /// </summary>
    private static void AddNoticeButton(GameObject panel, string name, float x, Behaviour target, string handler, int textId) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, name, Centre, new Vector2(200f, 80f), new Vector2(x, -130f), KvText.Get(textId), new Color(0.22f, 0.42f, 0.7f)))
            .BindClick(target.gameObject, handler);
}
