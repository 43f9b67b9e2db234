using Engine;
using JxAd.Api;

namespace Game.Tests.Battle;

/// <summary>An ad manager whose readiness the test sets and whose shows wait for the test's answer.</summary>
internal sealed class FakeAds : JxAdMgr
{
    public readonly HashSet<ADType> ready = [];
    public readonly List<ADType> shown = [];
    public readonly List<ADType> hidden = [];
    public Action<bool>? pending;

    /// <summary>When set, a show of an advert that is not ready answers false at once, as the mediation does.</summary>
    public bool answerUnloadedAtOnce = true;

    public override bool IsReady(ADType adType) => ready.Contains(adType);

    public override void Show(ADType adType, Action<bool>? inCallback)
    {
        shown.Add(adType);
        if (!ready.Contains(adType) && answerUnloadedAtOnce)
        {
            inCallback?.Invoke(false);
            return;
        }

        pending = inCallback;
    }

    public override void Hide(ADType adType) => hidden.Add(adType);

    /// <summary>The shown advert ends with this outcome.</summary>
    public void Finish(bool outcome)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(outcome);
    }
}

/// <summary>Counts the run events it hears.</summary>
internal sealed class RunEar : Behaviour
{
    public int starts;
    public int idles;

    public static RunEar Listen()
    {
        var ear = new GameObject("run ear").AddComponent<RunEar>();
        JxEventListener.AddListener(nameof(EVENT_START_GAME), ear);
        JxEventListener.AddListener(nameof(EVENT_GOTO_IDLE), ear);
        return ear;
    }

    public void EVENT_START_GAME() => starts++;

    public void EVENT_GOTO_IDLE() => idles++;
}

/// <summary>The managers the play screen reads: configuration, tables, inventory, sound and scene manager.</summary>
internal static class PlayUiKit
{
    public static (KvConfig Config, KvInven Inven, KvSceneManager Scenes) Managers(EngineHost host)
    {
        host.MakeCurrent();
        var global = new GameObject(KvSceneStarter.GlobalName);
        var config = global.AddComponent<KvConfig>();
        global.AddComponent<KvData>();
        var inven = global.AddComponent<KvInven>();
        global.AddComponent<KvSoundManager>();
        var scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        return (config, inven, scenes);
    }

    public static void Steps(EngineHost host, float dt, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(dt);
        }
    }
}
