using Engine.UI;

namespace Game;

/// <summary>The light result popup: score, best score and the new-record mark, filled by whoever opens it.</summary>
public class KvUIPopupResult : KvUIPopup
{
    public Text? textScore;

    public Text? textBestscore;

    public Image? imageNewRecord;
}
