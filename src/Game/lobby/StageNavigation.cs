/*
 * Builds the lobby's wave strip and keeps it current, and holds the static rules that tell which
 * waves carry a bonus. Start calls CreateSlot, which fills the slot and marker lists in wave
 * order. After that, EVENT_REFRESH_STAGE_NAVIGATION_INFO rewrites the same objects by list index,
 * even when the current wave enters another block of ten. Positions are set once, at creation;
 * only the contents change.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The lobby's strip of the ten waves around the current one, with the bonus markers over its 5th and 10th
/// wave; also the wave-clear bonus rule.
/// </summary>
public class StageNavigation : Behaviour
{
    /// <summary>
    /// The values index the icon arrays of StageNavigationRewardSlot, so reordering them changes
    /// which icon appears. NONE is negative and matches no icon.
    /// </summary>
    public enum RewardType
    {
        NONE = -1,
        GOLD = 0,
        GEM = 1,
        BULLET = 2,
        PARTS = 3,
        END = 4,
    }

    public const int m_addRewardWavePer = 5;
    public const int m_maxSlotCount = 10;
    /// <summary>
    /// Must equal m_maxSlotCount / m_addRewardWavePer, here 10 / 5 = 2, since the refresh loops
    /// over this count.
    /// </summary>
    public const int m_objSlotRewardCount = 2;
    public const float m_rewardObjPosY = 73f;
    public const int m_rewardMultiple = 2;

    public static StageNavigation? Static;

    public GameObject? m_startPosition;
    public GameObject? m_endPosition;
    public GameObject? m_parentSlot;
    public GameObject? m_prefabNaviSlot;
    public GameObject? m_prefabRewardSlot;
    public readonly List<GameObject> m_listObjSlot = [];
    public readonly List<GameObject> m_listObjSlotReward = [];

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The bonus kind of a wave: none off the fifth waves, else by the wave modulo 3.</summary>
    public static RewardType GetRewardType(int wave)
    {
        if (wave % m_addRewardWavePer != 0)
        {
            return RewardType.NONE;
        }

        // Wave 5 leaves 2 and gives GOLD, wave 10 leaves 1 and gives GEM, wave 15 leaves 0 and
        // gives PARTS; the cycle repeats from wave 20.
        return (wave % 3) switch
        {
            0 => RewardType.PARTS,
            1 => RewardType.GEM,
            2 => RewardType.GOLD,
            _ => RewardType.NONE,
        };
    }

    /// <summary>Whether the current wave carries a bonus.</summary>
    public static bool IsAddReward() => (KvInven.Static?.waveCurrent ?? 0) % m_addRewardWavePer == 0;

    public static int GetRewardMultiple() => m_rewardMultiple;

    /// <summary>The first wave of the block of ten that holds the wave.</summary>
    public static int FirstWave(int wave) => wave - 1 <= 0 ? 1 : (wave - 1) / m_maxSlotCount * m_maxSlotCount + 1;

    public void CreateSlot()
    {
        // A filled list means the strip already exists, so a repeated call adds no second set.
        if (m_prefabNaviSlot is null || m_prefabRewardSlot is null || m_listObjSlot.Count > 0)
        {
            return;
        }

        var start = m_startPosition?.transform.localPosition ?? Vector3.Zero;
        // Without an end marker all slots share the start's X.
        var endX = m_endPosition?.transform.localPosition.X ?? start.X;
        var parent = (m_parentSlot ?? gameObject).transform;
        var current = CurrentWave();
        // Integer division finds the block: wave 10 gives 9 / 10 * 10 + 1 = 1, and wave 11 gives
        // 10 / 10 * 10 + 1 = 11.
        var first = FirstWave(current);
        for (var i = 0; i < m_maxSlotCount; i++)
        {
            var slot = EngineObject.Instantiate(m_prefabNaviSlot, parent);
            slot.SetActive(true);
            m_listObjSlot.Add(slot);
            // Ten slots have nine gaps between them, hence the minus one: from X 0 to 900 they
            // stand 100 apart and the last lands on the end position.
            var at = new Vector3(start.X + (endX - start.X) / (m_maxSlotCount - 1) * i, start.Y, start.Z);
            slot.transform.localPosition = at;
            slot.GetComponent<StageNavigationSlot>()?.SetInfo(current, first + i);
            // True for i = 4 and i = 9. As first is 1, 11, 21 and so on, those slots hold waves
            // divisible by 5.
            if ((i + 1) % m_addRewardWavePer == 0)
            {
                var marker = EngineObject.Instantiate(m_prefabRewardSlot, parent);
                marker.SetActive(true);
                m_listObjSlotReward.Add(marker);
                marker.transform.localPosition = new Vector3(at.X, m_rewardObjPosY, at.Z);
                marker.GetComponent<StageNavigationRewardSlot>()?.SetInfo(current, first + i, GetRewardType(first + i));
            }
        }
    }

    public void EVENT_REFRESH_STAGE_NAVIGATION_INFO()
    {
        var current = CurrentWave();
        var first = FirstWave(current);
        for (var i = 0; i < m_listObjSlot.Count; i++)
        {
            m_listObjSlot[i].GetComponent<StageNavigationSlot>()?.SetInfo(current, first + i);
        }

        // The loop indexes a fixed two markers, so both must exist; before CreateSlot has run the
        // lists are empty and nothing is touched.
        if (m_listObjSlotReward.Count > 1)
        {
            for (var marker = 0; marker < m_objSlotRewardCount; marker++)
            {
                // With first = 11 the markers get waves 15 and 20, the same waves CreateSlot would
                // give them.
                var wave = first + (marker + 1) * m_addRewardWavePer - 1;
                m_listObjSlotReward[marker].GetComponent<StageNavigationRewardSlot>()?.SetInfo(current, wave, GetRewardType(wave));
            }
        }
    }

    protected override void Awake()
    {
        Static = this;
        JxEventListener.AddListener(GameEvents.EVENT_REFRESH_STAGE_NAVIGATION_INFO, this);
    }

    protected override void Start() => CreateSlot();

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        // Clears the reference only if it still points here, so a newer instance that has taken
        // over in Awake keeps it.
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    private static int CurrentWave() => KvInven.Static?.waveCurrent ?? 1;
}
