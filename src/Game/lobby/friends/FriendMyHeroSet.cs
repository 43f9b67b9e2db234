/*
 * Shows which hero the player lends and lists the others as rows to choose from. Each time the
 * window is enabled, and after each successful portrait change while it is visible, Refresh picks
 * the selected hero, gathers the heroes owned and restarts the coroutine that builds the rows. The
 * selection has to be settled first, because the coroutine leaves that hero out of the list.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The lend-my-hero list: the hero lent now on top, the player's other heroes below, paced in.</summary>
public class FriendMyHeroSet : Behaviour
{
    /// <summary>Real time before the first row shows, so the window's opening is not held up.</summary>
    public const float FirstRowDelay = 0.2f;

    /// <summary>Real time between each of the first <see cref="PacedRows"/> rows.</summary>
    public const float RowDelay = 0.025f;

    /// <summary>
    /// The first eight rows are each followed by a pause and later ones are added without any, so a
    /// long list reaches its ninth row after about 0.4 seconds: 0.2 plus 8 times 0.025, more at low
    /// frame rates.
    /// </summary>
    public const int PacedRows = 8;

    public Image? knightMyHeroIcon;
    public Text? textMyHeroPower;
    public Text? textMyHeroName;
    public Transform? heroContents;
    public GameObject? heroTemplate;
    public GameObject? heroTemplateUse;

    public int m_selectHeroId;
    public List<GameObject> m_listMyHeroObj = [];
    public List<KvInven.Unit> listKnightHaveID = [];

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_SET_PORTRAIT, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable() => Refresh();

    public void EVENT_NET_RECEIVE_SET_PORTRAIT(bool success)
    {
        // A hidden window skips the answer, as OnEnable refreshes it on the next opening.
        if (success && gameObject.activeInHierarchy)
        {
            Refresh();
        }
    }

    public void On_Click_Popup_MyHero_Set_Close() => KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_SET_CLOSE();

    private void Refresh()
    {
        // Cleared first because ShowSelected returns without setting it when no hero is found.
        m_selectHeroId = 0;
        ShowSelected();
        listKnightHaveID.Clear();
        foreach (var unit in KvInven.Static?.GetWeaponList().Values ?? (IEnumerable<KvInven.Unit>)[])
        {
            // The weapon list holds ordinary units as well; only the special ones are heroes that
            // can be lent.
            if (unit.special)
            {
                listKnightHaveID.Add(unit);
            }
        }

        // A run still pacing its rows is stopped first, otherwise two would add rows to the same
        // list. Stopping by name goes with starting by name.
        StopCoroutine(nameof(CoroutineMyHeroDisplay));
        StartCoroutine(nameof(CoroutineMyHeroDisplay));
    }

    private void ShowSelected()
    {
        // A missing manager gives -1, which is handled like an unset portrait: the strongest hero
        // is shown, but here it is not stored as the lent one.
        var id = KvNetManager.Static is { } net ? net.GetUserPortrait() : -1;
        if (id <= 0)
        {
            id = KvInven.Static?.GetSpecialIDHighestPower() ?? 0;
        }

        if (id <= 0)
        {
            heroTemplateUse?.SetActive(false);
            return;
        }

        m_selectHeroId = id;
        FriendHeroView.SetIcon(knightMyHeroIcon, KvData.Static?.GetAmmo().GetIcon(id));
        KvGameMaster.SetDigitWithScaling(FriendHeroView.Power(id, KvInven.Static?.GetWeaponLevel(id) ?? 0), textMyHeroPower);
        FriendHeroView.SetText(textMyHeroName, FriendHeroView.HeroName(id));
        if (heroTemplateUse is not null)
        {
            heroTemplateUse.SetActive(true);
            heroTemplateUse.GetComponent<FriendMyHeroSlot>()?.SetInfo(id);
        }
    }

    private IEnumerator CoroutineMyHeroDisplay()
    {
        foreach (var row in m_listMyHeroObj)
        {
            if (row != null)
            {
                row.SetActive(false);
                Destroy(row);
            }
        }

        m_listMyHeroObj.Clear();
        var since = Time.realtimeSinceStartup;
        // Real time is used because game time stands still while the friend window is open.
        while (Time.realtimeSinceStartup - since < FirstRowDelay)
        {
            yield return null;
        }

        if (heroTemplate is null || heroContents is null)
        {
            yield break;
        }

        // Loops over a copy, since the loop pauses between rows and a list changed meanwhile would
        // break the enumeration.
        foreach (var unit in listKnightHaveID.ToArray())
        {
            // The selected hero already has its place in the row above the list.
            if (unit.tableID == m_selectHeroId)
            {
                continue;
            }

            var row = Instantiate(heroTemplate);
            row.transform.SetParent(heroContents, false);
            row.GetComponent<FriendMyHeroSlot>()?.SetInfo(unit.tableID);
            row.SetActive(true);
            m_listMyHeroObj.Add(row);
            if (m_listMyHeroObj.Count <= PacedRows)
            {
                since = Time.realtimeSinceStartup;
                while (Time.realtimeSinceStartup - since < RowDelay)
                {
                    yield return null;
                }
            }
        }
    }
}
