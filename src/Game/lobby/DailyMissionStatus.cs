/*
 * Copies the four numbered counts, goals and reward flags of a UserMission into arrays, so
 * missions can be read and changed by index. The methods check the index through Valid: outside
 * the range, a read gives 0 or false and a write does nothing.
 */
using RwSocket;

namespace Game;

/// <summary>The device's copy of the server's mission record: counts, goals and reward flags of the four missions.</summary>
public class DailyMissionStatus
{
    public readonly uint[] mis_cnt = new uint[DailyMissionMgr.DailyMissionCount];
    public readonly uint[] mis_goal = new uint[DailyMissionMgr.DailyMissionCount];
    public readonly uint[] mis_reward = new uint[DailyMissionMgr.DailyMissionCount];

    public DailyMissionStatus(UserMission record)
    {
        ArgumentNullException.ThrowIfNull(record);
        uint[] counts = [record.mis_cnt1, record.mis_cnt2, record.mis_cnt3, record.mis_cnt4];
        uint[] goals = [record.mis_goal1, record.mis_goal2, record.mis_goal3, record.mis_goal4];
        uint[] rewards = [record.mis_reward1, record.mis_reward2, record.mis_reward3, record.mis_reward4];
        // CopyTo throws if the target is the shorter array, so DailyMissionCount must not drop
        // below 4.
        counts.CopyTo(mis_cnt, 0);
        goals.CopyTo(mis_goal, 0);
        rewards.CopyTo(mis_reward, 0);
    }

    public uint GetProgress(int i) => Valid(i) ? mis_cnt[i] : 0;

    public uint GetGoal(int i) => Valid(i) ? mis_goal[i] : 0;

    /// <summary>
    /// A count equal to the goal is enough, so 3 of 3 is complete, and a goal of 0 is complete at
    /// once.
    /// </summary>
    public bool IsComplete(int i) => Valid(i) && mis_cnt[i] >= mis_goal[i];

    public bool GetRewarded(int i) => Valid(i) && mis_reward[i] == 1;

    /// <summary>A count past the goal is not taken.</summary>
    public void SetProgress(int i, uint count)
    {
        if (Valid(i) && count <= mis_goal[i])
        {
            mis_cnt[i] = count;
        }
    }

    public void SetRewarded(int i, bool rewarded)
    {
        if (Valid(i))
        {
            mis_reward[i] = rewarded ? 1u : 0u;
        }
    }

    private static bool Valid(int i) => i is >= 0 and < DailyMissionMgr.DailyMissionCount;
}
