using Engine;
using Engine.UI;

namespace Game;

/// <summary>The cannon purchase confirmation's content: the picture, title and texts of the slot's cannon kind.</summary>
public class KvUICannonBuyConfirm : Behaviour
{
    public Text? TextTitle;

    /// <summary>One picture per cannon kind, indexed by the slot's "type".</summary>
    public Image?[] sprImages = [];

    public Text? TextAttackType;
    public Text? TextDescript;

    // String ids per cannon kind (laser, homing missile, splash bomb).
    public int[] strIdTitle = [];
    public int[] strIdAttackType = [];
    public int[] strIdDescript = [];

    /// <summary>Fills the panel for the cannon kind that the slot takes.</summary>
    public void Init(int inCannnonSlot)
    {
        var type = KvData.Static?.GetSecondWeapon().GetWeaponType(inCannnonSlot);
        foreach (var image in sprImages)
        {
            if (image)
            {
                image!.gameObject.SetActive(false);
            }
        }

        // A slot the table does not know has no kind to show; the panel keeps its texts.
        if (type is not int t)
        {
            return;
        }

        if (t < sprImages.Length && sprImages[t] is { } picture && picture)
        {
            picture.gameObject.SetActive(true);
        }

        SetFrom(TextTitle, strIdTitle, t);
        SetFrom(TextAttackType, strIdAttackType, t);
        SetFrom(TextDescript, strIdDescript, t);
    }

    private static void SetFrom(Text? text, int[] ids, int type)
    {
        if (text && type < ids.Length && KvData.Static?.GetString(ids[type]) is { } value)
        {
            text!.text = value;
        }
    }
}
