using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The knight lesson of the first-battle tutorial, inside the management panel: a frame that dims the panel and
/// shows one knight row for the tutorial's knight (the panel's own rows are the launcher's upgrade lines). The
/// first step's enter click opens the frame, the last step's leave click closes it and gives the row its controls
/// back. While the frame shows, the row reads the knight's count and bullets from the inventory.
/// </summary>
public class KvTutorialKnightLesson : Behaviour
{
    public GameObject? frame;
    public KvUIListItemWeapon? row;
    public int weaponId;
    public Text? textName;
    public Text? textSpare;
    public Image? imageIcon;

    /// <summary>The lesson's steps in chain order; the first one is where the lesson begins.</summary>
    public KvTutorial[] steps = [];

    public KvTutorial? FirstStep => steps.Length > 0 ? steps[0] : null;

    private static KvCSVParserWeapon? Weapons => KvInven.sources.dataWeaponTable ?? KvData.Static?.GetWeapon();

    /// <summary>The bullet the lesson's knight fires; 0 when the table does not know the knight.</summary>
    public int AmmoId => Weapons is { } table && table.Contains(weaponId) ? table.GetAmmoID(weaponId) : 0;

    /// <summary>Shows the frame with the row's controls greyed until a step hands one to the player.</summary>
    public void Open()
    {
        shownCounts = null;
        if (frame)
        {
            frame!.SetActive(true);
        }

        foreach (var control in RowControls())
        {
            control.interactable = false;
        }

        if (Weapons is { } table && table.Contains(weaponId))
        {
            PanelWidgets.SetText(textName, KvData.Static?.GetString(table.GetName(weaponId)) ?? KvText.Get(40221));
            PanelWidgets.SetIcon(imageIcon, table.GetIcon(weaponId));
        }

        Refresh();
    }

    /// <summary>
    /// Hides the frame; the row's controls come back as they were before the lesson. The reload keeps the reload
    /// step's action: the row is reached only through the lesson, and a lesson run again (the grade never rose) has
    /// steps that do not start a second time.
    /// </summary>
    public void Close()
    {
        if (frame)
        {
            frame!.SetActive(false);
        }

        foreach (var control in RowControls())
        {
            control.enabled = true;
            control.interactable = true;
        }
    }

    /// <summary>
    /// The reload step's enter click: the row's reload becomes usable (the free knight's step switched it off). Done
    /// on every enabling, as a lesson run again does not start its steps a second time.
    /// </summary>
    public void HandOverReload()
    {
        if (row?.buttonAmmoRoad is { } reload)
        {
            reload.enabled = true;
            reload.interactable = true;
        }
    }

    /// <summary>The knights held against their room, the bullet's power and the spare bullets of its kind.</summary>
    public void Refresh()
    {
        var inven = KvInven.Static;
        var record = inven?.GetWeapon(weaponId);
        int room = record?.max_qty ?? (Weapons is { } table && table.Contains(weaponId) ? table.GetMaxAmmo(weaponId) : 0);
        int ammo = AmmoId;
        var shown = (record?.qty ?? 0, room, Popup_BulletBuy.Bullets is { } bullets && bullets.Contains(ammo) ? bullets.GetPower(ammo) : 0, inven?.GetUnusedAmmoQty(ammo) ?? 0);
        // Read every frame while the lesson shows: the texts are written only when a count changed.
        if (shownCounts == shown)
        {
            return;
        }

        shownCounts = shown;
        var c = CultureInfo.InvariantCulture;
        PanelWidgets.SetText(row?.textHave, shown.Item1.ToString(c) + "/" + room.ToString(c));
        PanelWidgets.SetText(row?.textPower, Popup_BulletBuy.PowerText(shown.Item3));
        PanelWidgets.SetText(textSpare, shown.Item4.ToString(c));
    }

    private (int Have, int Room, int Power, int Spare)? shownCounts;

    // The confirmed answers change the counts from outside; reading them while the frame shows is cheaper than listening.
    protected override void LateUpdate()
    {
        if (frame && frame!.activeSelf)
        {
            Refresh();
        }
    }

    private IEnumerable<Selectable> RowControls()
    {
        if (row is not { } r)
        {
            yield break;
        }

        foreach (var control in new Selectable?[] { r.toggleEquip, r.buttonUpgrade, r.buttonWeaponBuy, r.buttonAmmoRoad })
        {
            if (control)
            {
                yield return control!;
            }
        }
    }
}
