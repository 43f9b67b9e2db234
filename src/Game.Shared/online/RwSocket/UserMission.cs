namespace RwSocket;

/// <summary>Progress, goals and claims of the four daily missions.</summary>
public class UserMission
{
    public uint account_idx;
    public uint mis_cnt1;
    public uint mis_goal1;
    public uint mis_reward1;
    public uint mis_cnt2;
    public uint mis_goal2;
    public uint mis_reward2;
    public uint mis_cnt3;
    public uint mis_goal3;
    public uint mis_reward3;
    public uint mis_cnt4;
    public uint mis_goal4;
    public uint mis_reward4;
}
