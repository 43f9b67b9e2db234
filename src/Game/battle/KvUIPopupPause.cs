using System.Collections;
using Engine;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>
/// The battle's pause menu: play stands still while it is open. Music and effect switches, continue and
/// close resume play, exit leaves the run for the lobby behind an interstitial advert. An offline player
/// always gets out: without an ad manager, or whatever the interstitial reports, exit goes on.
/// </summary>
public class KvUIPopupPause : KvUITimeScale
{
    public Toggle? toggleBGM_On;
    public Toggle? toggleBGM_Off;
    public Toggle? toggleFxSound_On;
    public Toggle? toggleFxSound_Off;

    private bool exiting;

    protected override void Awake()
    {
        // Each switch is a pair: the "off" toggle speaks for the opposite of its value.
        toggleBGM_On?.onValueChanged.AddListener(ON_CHECK_BGM);
        toggleBGM_Off?.onValueChanged.AddListener(off => ON_CHECK_BGM(!off));
        toggleFxSound_On?.onValueChanged.AddListener(ON_CHECK_FXSOUND);
        toggleFxSound_Off?.onValueChanged.AddListener(off => ON_CHECK_FXSOUND(!off));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        exiting = false;
        try
        {
            var sound = KvSoundManager.Static;
            ShowPair(toggleBGM_On, toggleBGM_Off, sound?.IsEnableMusic() ?? true);
            ShowPair(toggleFxSound_On, toggleFxSound_Off, sound?.IsEnableEffect() ?? true);
            KvSceneManager.Static?.RegisterClose(ON_CLICK_CLOSE);
            JxAdMgr.Static?.Show(ADType.BANNER, null);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    protected override void OnDisable()
    {
        try
        {
            KvSceneManager.Static?.UnregisterClose(ON_CLICK_CLOSE);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        base.OnDisable();
        try
        {
            JxAdMgr.Static?.Hide(ADType.BANNER);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public void ON_CHECK_BGM(bool bOn)
    {
        KvSoundManager.Static?.EnableMusic(bOn);
        ShowPair(toggleBGM_On, toggleBGM_Off, bOn);
    }

    public void ON_CHECK_FXSOUND(bool bOn)
    {
        KvSoundManager.Static?.EnableEffect(bOn);
        ShowPair(toggleFxSound_On, toggleFxSound_Off, bOn);
    }

    public void ON_CLICK_CLOSE() => gameObject.SetActive(false);

    public void ON_CLICK_CONTINUE() => gameObject.SetActive(false);

    public void ON_CLICK_EXIT()
    {
        if (exiting)
        {
            return;
        }

        exiting = true;
        if (JxAdMgr.Static is { } ads)
        {
            ads.Show(ADType.INTERSTITIAL, CallbackAdsFinishedPause);
        }
        else
        {
            CallbackAdsFinishedPause(false);
        }
    }

    /// <summary>The interstitial's end: the run is left whatever it reports, so no advert can hold a player in it.</summary>
    public void CallbackAdsFinishedPause(bool isComplete)
    {
        if (this && isActiveAndEnabled)
        {
            StartCoroutine(nameof(CoroutineAdsFinishedPause));
        }
    }

    public IEnumerator CoroutineAdsFinishedPause()
    {
        // Real time: the menu holds the game's time at 0.
        yield return null;
        JxEventListener.Broadcast(GameEvents.EVENT_GOTO_IDLE);
        gameObject.SetActive(false);
    }

    private static void ShowPair(Toggle? on, Toggle? off, bool value)
    {
        on?.SetIsOnWithoutNotify(value);
        off?.SetIsOnWithoutNotify(!value);
    }
}
