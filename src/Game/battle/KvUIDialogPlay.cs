using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>
/// The start dialog: Play, a rewarded start at the jump-ahead stage, and Close. A player below the
/// first jump-ahead stage never sees it: the run starts at once. From the second start in the process
/// on, Play shows an interstitial first; an offline player starts all the same, whatever the advert
/// reports and when there is no ad manager. The rewarded start needs a completed advert and starts the
/// run at the stage its label promised.
/// </summary>
public class KvUIDialogPlay : Behaviour
{
    public const int TextLoadingAd = 10033;
    public const int TextStartWithAd = 10011;
    public const int TextNoAd = 10034;

    /// <summary>Scale the ad button pops from when it turns ready.</summary>
    public const float ReadyPopScale = 1.25f;

    public Text? textPlayWithAd;

    public Button? buttonPlayWithAd;

    public Button? buttonPlayImmediately;

    /// <summary>A run has been started from the dialog in this process; from then on Play shows an interstitial first.</summary>
    public static bool oncePlayed;

    [ResetsStatics(nameof(oncePlayed))]
    internal static void ResetStatics() => oncePlayed = false;

    private bool played;

    /// <summary>The jump-ahead stage: the interval's multiple just past the best wave, plus one, capped.</summary>
    public static int CalculateStartStage()
    {
        var config = KvConfig.Static;
        var interval = Math.Max(1, config?.stageIntervalPlayWithAd ?? 20);
        var maxJump = config?.stageMaxJump ?? 101;
        var waveMax = KvInven.Static?.waveMax ?? 1;
        return Math.Min(maxJump, (waveMax / interval * interval) + 1);
    }

    private static int Interval => Math.Max(1, KvConfig.Static?.stageIntervalPlayWithAd ?? 20);

    protected override void Start() => StartCoroutine(CoroutineStart());

    private IEnumerator CoroutineStart()
    {
        if (CalculateStartStage() <= Interval)
        {
            // Never shown: Play destroys it, perhaps after an interstitial.
            ON_CLICK_START_IMMEDIATELY();
            gameObject.SetActive(false);
            yield break;
        }

        KvSceneManager.Static?.RegisterClose(ON_CLICK_CLOSE);
        StartCoroutine(CoroutineCheckAd());
        if (buttonPlayImmediately)
        {
            buttonPlayImmediately!.interactable = true;
        }

        yield return null;
    }

    private IEnumerator CoroutineCheckAd()
    {
        var wasReady = false;
        SetAdButton(false, TextLoadingAd);
        yield return new WaitForSeconds(0.5f);
        while (true)
        {
            var stage = CalculateStartStage();
            if (stage > Interval)
            {
                var ready = JxAdMgr.Static?.IsReady(ADType.REWARD) ?? false;
                if (ready && !wasReady)
                {
                    SetAdButton(true, null);
                    PopAdButton();
                    if (textPlayWithAd)
                    {
                        textPlayWithAd!.text = KvData.Static?.GetString(TextStartWithAd) + ":" + stage.ToString("#", CultureInfo.InvariantCulture);
                    }
                }
                else if (!ready)
                {
                    SetAdButton(false, TextNoAd);
                }

                wasReady = ready;
            }

            yield return new WaitForSeconds(1f);
        }
    }

    private void SetAdButton(bool interactable, int? textId)
    {
        if (buttonPlayWithAd)
        {
            buttonPlayWithAd!.interactable = interactable;
        }

        if (textId is { } id && textPlayWithAd)
        {
            textPlayWithAd!.text = KvData.Static?.GetString(id) ?? string.Empty;
        }
    }

    private void PopAdButton()
    {
        if (!buttonPlayWithAd)
        {
            return;
        }

        var go = buttonPlayWithAd!.gameObject;
        go.transform.localScale = new Vector3(ReadyPopScale, ReadyPopScale, 1f);
        TweenScale.Begin(go, 0.25f, Vector3.One).method = UITweener.Method.BounceIn;
    }

    public void ON_CLICK_START_IMMEDIATELY()
    {
        if (!oncePlayed || JxAdMgr.Static is not { } ads)
        {
            StartAt(KvConfig.Static?.startWave ?? 1);
            return;
        }

        // Whatever the interstitial reports, the run starts.
        ads.Show(ADType.INTERSTITIAL, _ => StartAt(KvConfig.Static?.startWave ?? 1));
    }

    public void ON_CLICK_START_WITH_AD()
    {
        if (JxAdMgr.Static is not { } ads)
        {
            return;
        }

        ads.Show(ADType.REWARD, completed =>
        {
            if (completed)
            {
                StartAt(CalculateStartStage());
            }
        });
    }

    public void ON_CLICK_CLOSE()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CLOSE);
        Destroy(gameObject);
    }

    public void Play()
    {
        // An advert's late second answer must not start another run.
        if (played || !this)
        {
            return;
        }

        played = true;
        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CLOSE);
        oncePlayed = true;
        Destroy(gameObject);
    }

    private void StartAt(int wave)
    {
        if (played || !this)
        {
            return;
        }

        if (KvSceneManager.Static is { } scenes)
        {
            scenes.startWave = wave;
        }

        Play();
    }
}
