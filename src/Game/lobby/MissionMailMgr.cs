using Engine;
using Engine.UI;

namespace Game;

/// <summary>Switches the mission and mail window between its two tabs.</summary>
public class MissionMailMgr : Behaviour
{
    /// <summary>The mission tab is the one selected; the mail list's mark rule reads it.</summary>
    public static bool IsMissionTab = true;

    public Toggle? m_toggleMission;
    public Toggle? m_toggleMail;
    public GameObject? m_rootMission;
    public GameObject? m_rootMail;
    public DailyMissionMgr? scriptMissionMgr;
    public MailMgr? scriptMailMgr;

    [ResetsStatics(nameof(IsMissionTab))]
    internal static void ResetStatics() => IsMissionTab = true;

    protected override void OnEnable() => OnToggleChanged();

    // The two toggles act as one group: the tab on screen cannot be switched off, the other one goes off.
    public void ON_CHECK_TAB_MISSION(bool on) => Select(m_toggleMission, m_toggleMail, on);

    public void ON_CHECK_TAB_MAIL(bool on) => Select(m_toggleMail, m_toggleMission, on);

    private void Select(Toggle? picked, Toggle? other, bool on)
    {
        if (!on)
        {
            picked?.SetIsOnWithoutNotify(true);
            return;
        }

        other?.SetIsOnWithoutNotify(false);
        OnToggleChanged();
    }

    public void OnToggleChanged()
    {
        var mission = m_toggleMission?.isOn ?? true;
        m_rootMission?.SetActive(mission);
        m_rootMail?.SetActive(m_toggleMail?.isOn ?? !mission);
        if (m_rootMission is null || m_rootMission.activeSelf)
        {
            IsMissionTab = true;
            scriptMissionMgr?.OnTabOpened();
        }
        else
        {
            IsMissionTab = false;
            scriptMailMgr?.OnTabOpened();
        }
    }
}
