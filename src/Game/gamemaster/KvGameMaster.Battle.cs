using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>The game master's members that the battle reads: its scene references, tips and stage sums.</summary>
public partial class KvGameMaster
{
    /// <summary>The battle field this game master plays on.</summary>
    public BattleScene? battleScene;

    /// <summary>The scene's launcher; null until one is placed.</summary>
    public KvUnitPlayer? playerScript;

    /// <summary>Where the launcher is placed.</summary>
    public Transform? spawnPoint;

    /// <summary>The battle screen's camera.</summary>
    public Camera? m_cameraUI;

    /// <summary>The canvas root of the battle screen.</summary>
    public RectTransform? canvasRoot;

    /// <summary>The battle canvas root, shown while a run is on.</summary>
    public Transform? gameRoot;

    /// <summary>Where the launcher is placed (the spawn point).</summary>
    public Transform? transformSpawnPlayer { get => spawnPoint; set => spawnPoint = value; }

    /// <summary>Parent of the flying kill coins.</summary>
    public Transform? scoreRoot;

    /// <summary>The point the kill coins fly to.</summary>
    public Transform? transformGold;

    /// <summary>The battle gold counter.</summary>
    public Text? textGold;

    /// <summary>The table-knight cap of the current challenge tier.</summary>
    public int quickModeMaxKnight;

    /// <summary>Index of the level graphic and foothold texture on screen.</summary>
    public int currentTileSet;

    public GameObject? tipNoWeapon;
    public GameObject? tipWeaponPowerFull;
    public GameObject? tipBulletCountFull;
    public GameObject? tipExtraBullet;
    public GameObject? tipShoot;
    public GameObject? tipRecall;
    public GameObject? tipGetParts;

    /// <summary>The in-game management button; its interactable flag gates the tutorial start.</summary>
    public Button? buttonFlightManageIngame;

    /// <summary>Never set; while true the touch handling would ignore all input.</summary>
    public bool m_bShowDebugCheatkey;

    /// <summary>Gains launched toward the counters since the last stage report.</summary>
    public int stageGoldSum;
    public int stageGemSum;
    public int stagePartsSum;

    /// <summary>Gold and gems spent on spells since the last stage report.</summary>
    public int stageGoldSpend;
    public int stageGemSpend;

    /// <summary>Gold arrivals waiting for their pop at the battle gold counter, oldest first.</summary>
    public readonly List<KvUIDigitEffect.AddGoldData> listAddGold = [];
}
