using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// One step of the first-battle tutorial: while its object is enabled it blocks chosen controls, lifts one
/// object under itself to highlight it and waits for its next button; its next action puts everything back
/// and enables the following step, or ends the tutorial after the last one.
/// </summary>
public class KvTutorial : Behaviour
{
    public KvTutorial? nextTutorial;
    public Button? nextStepButton;
    public Button? enterClickButton;
    public Button? leaveClickButton;
    public GameObject? highlightObject;
    public Transform? hightlightParent;
    public bool highlightObjectSiblingTop = true;
    public Transform? hightlightParentOld;
    public int hightlightSiblingOld;
    public Vector3 hightlightPositionOld;
    public Vector3 hightlightScaleOld;
    public Selectable[] noInteractGroups = [];

    // Set while the highlighted object sits under this step, so it is put back once and only once.
    private bool lifted;

    /// <summary>
    /// Whether the launcher's idle frame starts the tutorial: none runs yet, the battle is on, the player is at
    /// grade 0 and the in-battle management button can be used.
    /// </summary>
    public static bool ShouldStart(KvGameMaster? master, KvSceneManager? scenes, KvInven? inven) =>
        master is not null && !(scenes?.tutorial ?? false) && master.m_State == KvGameMaster.State.ON_GAME
        && inven?.tuts == 0 && master.buttonFlightManageIngame is { interactable: true };

    /// <summary>The purchases are sent only with an online manager; without one the steps skip them and go on.</summary>
    protected static bool Online => KvNetManager.Static is not null;

    protected static KvCSVParserWeapon? Weapons => KvInven.sources.dataWeaponTable ?? KvData.Static?.GetWeapon();

    /// <summary>The knight at a slot: the key at that position of the knight table, in file order; 0 outside it.</summary>
    public static int WeaponAtSlot(int slot) =>
        Weapons is { } table && slot >= 0 && slot < table.GetKeys().Count ? table.GetKeys()[slot] : 0;

    protected static void SetText(Text? text, string value)
    {
        if (text)
        {
            text!.text = value;
        }
    }

    /// <summary>The stock, loaded and free counts of a bullet in abbreviated digits.</summary>
    protected static void ShowStock(int bulletId, Text? total, Text? inUse, Text? surplus)
    {
        var inven = KvInven.Static;
        KvGameMaster.SetDigitWithScaling(inven?.GetTotalAmmoQty(bulletId) ?? 0, total);
        KvGameMaster.SetDigitWithScaling(inven?.GetEquipedAmmoQty(bulletId) ?? 0, inUse);
        KvGameMaster.SetDigitWithScaling(inven?.GetUnusedAmmoQty(bulletId) ?? 0, surplus);
    }

    protected static int BulletStock(int bulletId) => KvInven.Static?.GetBullet(bulletId)?.qty ?? 0;

    /// <summary>
    /// Adds a finish callback to the effect's first tweener; an effect without one finishes at once when played,
    /// so a step never waits on a look the scene did not give it.
    /// </summary>
    protected static bool Listen(GameObject? effect, Action finished) => JxUITweener.AddListener(effect, finished, true);

    protected static void PlayThen(GameObject? effect, bool listened, Action finished)
    {
        PanelWidgets.PlayEffect(effect, true, particles: true);
        if (!listened)
        {
            finished();
        }
    }

    /// <summary>
    /// Asks for the tutorial's goods as a tutorial confirmation (the server gives them once per account); offline
    /// they are added locally.
    /// </summary>
    protected static IEnumerator CoTutorialGoods(List<UserItem> items)
    {
        if (items.Count == 0)
        {
            yield break;
        }

        if (Online)
        {
            yield return ServerConfirmHelper.CoRequestServerConfirm(ItemActionType.TUTORIAL, items);
            yield break;
        }

        foreach (var item in items)
        {
            _ = item.item_type == ItemType.WEAPON ? KvInven.Static?.AddWeapon(item.item_id, item.item_qty) : KvInven.Static?.AddBullet(item.item_id, item.item_qty);
        }
    }

    /// <summary>Switches off the parts of a knight row the step must keep from the player.</summary>
    protected static void Disable(params Behaviour?[] parts)
    {
        foreach (var part in parts)
        {
            if (part)
            {
                part!.enabled = false;
            }
        }
    }

    protected override void OnEnable()
    {
        // A companion on the same object may have hidden it already (the chain ended there).
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        foreach (var control in noInteractGroups)
        {
            if (control)
            {
                control.interactable = false;
            }
        }

        if (highlightObject)
        {
            var moved = highlightObject!.transform;
            hightlightParentOld = moved.parent;
            hightlightSiblingOld = moved.GetSiblingIndex();
            hightlightPositionOld = moved.localPosition;
            hightlightScaleOld = moved.localScale;
            moved.SetParent(hightlightParent ? hightlightParent : transform, false);
            moved.localPosition = Vector3.Zero;
            moved.localScale = Vector3.One;
            if (highlightObjectSiblingTop)
            {
                moved.SetAsFirstSibling();
            }

            lifted = true;
        }

        if (enterClickButton)
        {
            Click(enterClickButton!);
        }

        nextStepButton?.onClick.AddListener(ON_CLICK_BUTTON);
    }

    protected override void OnDisable() => nextStepButton?.onClick.RemoveAllListeners();

    public virtual void ON_CLICK_BUTTON() => ON_NEXT();

    public virtual void ON_NEXT()
    {
        Unblock();
        if (nextTutorial)
        {
            nextTutorial!.gameObject.SetActive(true);
        }
        else
        {
            JxEventListener.Broadcast(GameEvents.EVENT_TUTORIAL_END);
        }

        PutBack();
        if (leaveClickButton)
        {
            Click(leaveClickButton!);
        }

        gameObject.SetActive(false);
    }

    /// <summary>
    /// Leaves the chain where it stands (its object is being hidden by someone else): the controls and the
    /// highlighted object come back and the tutorial ends, so the back key works again.
    /// </summary>
    public void Abandon()
    {
        Unblock();
        PutBack();
        JxEventListener.Broadcast(GameEvents.EVENT_TUTORIAL_END);
    }

    /// <summary>Invokes a button's click actions as a touch would, whether or not the step blocked it.</summary>
    protected static void Click(Button button)
    {
        button.onClick.Invoke();
        if (button.clickTarget is not null && !string.IsNullOrEmpty(button.clickMethod))
        {
            MethodByName.Send(button.clickTarget, button.clickMethod, button.clickArgument);
        }
    }

    protected static void SetInteractable(Selectable? control, bool on)
    {
        if (control)
        {
            control!.interactable = on;
        }
    }

    private void Unblock()
    {
        foreach (var control in noInteractGroups)
        {
            SetInteractable(control, true);
        }
    }

    private void PutBack()
    {
        if (!lifted || !highlightObject)
        {
            return;
        }

        lifted = false;
        var moved = highlightObject!.transform;
        moved.SetParent(hightlightParentOld, false);
        moved.SetSiblingIndex(hightlightSiblingOld);
        moved.localPosition = hightlightPositionOld;
        moved.localScale = hightlightScaleOld;
    }
}
