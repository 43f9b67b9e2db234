/*
 * Runs the wait between the boot scene and the play scene as one coroutine that polls two
 * canvases. Awake registers for the events before Start begins that coroutine, and OnDestroy
 * removes the registration. The event methods and the coroutine share only the canvases' active
 * state: an event shows a canvas, and a button that hides it lets the coroutine go on.
 */
using System.Collections;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>
/// The loading screen of "S1_LOAD": the logo of the selected language, the table-read and loading bars,
/// the update offer and the deactivated notice; once neither is shown it has the play scene loaded.
/// </summary>
public sealed class KvLoading : Behaviour
{
    /// <summary>The store's details page of an application.</summary>
    public const string StoreDetailsUrl = "https://play.google.com/store/apps/details?id=";

    public GameObject? imageLogo;
    public GameObject? imageLogoKor;
    public GameObject? imageLogoJpn;
    public Image? imageReadProgress;
    public Image? imageLoading;
    public GameObject? canvasUpdate;
    public Text? textUpdateTitle;
    public Text? textUpdateDesc;
    public GameObject? canvasDeactive;

    public void EVENT_READ_TABLE(float fraction)
    {
        if (imageReadProgress)
        {
            imageReadProgress!.fillAmount = fraction;
        }
    }

    public void EVENT_LOADING_PROGRESS(float fraction)
    {
        if (imageLoading)
        {
            imageLoading!.fillAmount = fraction;
        }
    }

    public void EVENT_UPDATE_APP() => canvasUpdate?.SetActive(true);

    public void EVENT_DEACTIVE_APP() => canvasDeactive?.SetActive(true);

    public void ON_CLICK_UPDATE_YES()
    {
        // Opening the store does not end the wait; hiding the offer on the next line does, so
        // loading continues whether or not the player updates.
        PlatformServices.Current?.Device.OpenUrl(StoreDetailsUrl + KvConfig.constAppId);
        canvasUpdate?.SetActive(false);
    }

    public void ON_CLICK_UPDATE_NO() => canvasUpdate?.SetActive(false);

    public void ON_CLICK_DEACTIVE_APP() => gameObject.Host.RequestQuit();

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_READ_TABLE, this);
        JxEventListener.AddListener(GameEvents.EVENT_LOADING_PROGRESS, this);
        JxEventListener.AddListener(GameEvents.EVENT_UPDATE_APP, this);
        JxEventListener.AddListener(GameEvents.EVENT_DEACTIVE_APP, this);
    }

    protected override void Start() => StartCoroutine(CoroutineLoading());

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private IEnumerator CoroutineLoading()
    {
        PlatformServices.Current?.Device.StopActivityIndicator();
        imageLogo?.SetActive(false);
        imageLogoKor?.SetActive(false);
        EVENT_READ_TABLE(0f);
        KvBack.LogoFor(SelectedLanguage(), imageLogo, imageLogoKor, imageLogoJpn)?.SetActive(true);
        // A null or inactive canvas passes at once. The notice's button requests a quit without
        // hiding it, so once seen here it holds loading back.
        while (canvasDeactive is { activeSelf: true })
        {
            yield return null;
        }

        while (canvasUpdate is { activeSelf: true })
        {
            yield return null;
        }

        // The scene manager runs the load as its own coroutine, including the sign-in wait and the
        // fades.
        KvSceneManager.Static?.Load();
    }

    /// <summary>
    /// Falls back to English while no KvData exists; the number is what LogoFor compares, so 23
    /// picks the Korean logo.
    /// </summary>
    private static int SelectedLanguage() => (int)(KvData.Static?.languageSelected ?? KvLanguage.English);
}
