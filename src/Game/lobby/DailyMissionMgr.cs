using Engine;
using RwSocket;

namespace Game;

/// <summary>The daily missions' window: their counts, goals and taken rewards as the server keeps them.</summary>
public class DailyMissionMgr : Behaviour
{
    /// <summary>Where rewards go for the server's confirmation; the online manager hands in its own.</summary>
    public IServerConfirm? serverConfirm;

    public ResultMissionResponse? status;

    public bool loaded;

    /// <summary>How often the list was drawn again.</summary>
    public int redraws;

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_STATUS, this);

    protected override void OnEnable()
    {
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_NET_RECEIVE_DAILY_MISSION_STATUS(ResultMissionResponse answer)
    {
        status = answer;
        redraws++;
        loaded |= answer.success;
    }

    /// <summary>A refused count takes the server's record; an accepted one takes the server's counts.</summary>
    public void EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS(ResultMissionResponse answer)
    {
        if (!answer.success)
        {
            status = answer;
            redraws++;
            return;
        }

        if (answer.mission is not { } now)
        {
            return;
        }

        if (status?.mission is not { } known)
        {
            status = answer;
            return;
        }

        known.mis_cnt1 = now.mis_cnt1;
        known.mis_cnt2 = now.mis_cnt2;
        known.mis_cnt3 = now.mis_cnt3;
        known.mis_cnt4 = now.mis_cnt4;
    }

    /// <summary>Sends for confirmation the reward of each mission the answer marks taken and the known status does not.</summary>
    public void EVENT_NET_RECEIVE_DAILY_MISSION_REWARD(ResultMissionResponse answer)
    {
        if (!answer.success)
        {
            status = answer;
            redraws++;
            return;
        }

        var before = status?.mission;
        var now = answer.mission;
        if (now is not null)
        {
            uint[] was = [before?.mis_reward1 ?? 0, before?.mis_reward2 ?? 0, before?.mis_reward3 ?? 0, before?.mis_reward4 ?? 0];
            uint[] got = [now.mis_reward1, now.mis_reward2, now.mis_reward3, now.mis_reward4];
            for (var i = 0; i < got.Length; i++)
            {
                if (got[i] != 0 && was[i] == 0)
                {
                    RequestConfirm_ApplyReward(i + 1);
                }
            }
        }

        status = answer;
    }

    /// <summary>The reward of one mission, by the mission table; the window's own issue sends it.</summary>
    public virtual void RequestConfirm_ApplyReward(int mission) =>
        Debug.Log("DailyMissionMgr - reward of mission " + mission + " awaits its confirmation");
}
