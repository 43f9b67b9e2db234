using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>The game master's scene references of the lobby and the battle roots, set by the play scene's builder.</summary>
public partial class KvGameMaster
{
    // ---- lobby ------------------------------------------------------------------------------

    /// <summary>The lobby's start root: faded in on the lobby, out when a run starts.</summary>
    public GameObject? startRoot;

    /// <summary>The fade of the start root.</summary>
    public CanvasGroup? startRootGroup;

    public Transform? topRoot;

    public Transform? bottomRoot;

    /// <summary>The backdrop of the counters; its graphics fade in for a run.</summary>
    public GameObject? imageGoldBG;

    public Button? buttonStart;

    public Button? buttonContinue;

    public Button? buttonContinueGold;

    public Button? buttonContinueAD;

    /// <summary>The leave-the-game question the back key toggles in the lobby.</summary>
    public GameObject? objectExitPopup;

    /// <summary>The lobby's grade-upgrade tip at the ship upgrade.</summary>
    public GameObject? tipGradeUpgrade_L;

    public GameObject? tipSpecialWeapon_L;

    public GameObject? tutWeaponManage_L;

    public GameObject? tipCannonManage_L;

    public GameObject? tutWeaponManage_I;

    public GameObject? WeaponManageLobbyEnable;

    public GameObject? WeaponManageLobbyDisable;

    public GameObject? buttonAppLink;

    // ---- battle -----------------------------------------------------------------------------

    /// <summary>The battle's pause menu; the back key opens it in battle when nothing else is open.</summary>
    public GameObject? pauseRoot;

    public Button? buttonPause;

    public Button? buttonQuickChallengeRecall;

    public GameObject? imageGameStart;

    public GameObject? imageGameOver;

    public GameObject? objectSmokeRoot;

    public GameObject? objectSpearMark;

    /// <summary>The full-screen cover of a theme change.</summary>
    public Image? imageTileChange;

    /// <summary>The banner of a bonus wave.</summary>
    public GameObject? tileChangeBonus;

    public GameObject? bossAlertRoot;

    public GameObject? imageWarningMobApproach;

    public GameObject? rootTimeLineText;

    public Text? textTimeLineRemain;

    public GameObject? tipCannonPurchase;

    public GameObject? tipCannonUpgrade;

    /// <summary>The first-shot tip: the rectangle that follows the finger and its images.</summary>
    public RectTransform? tipObject;

    public GameObject? imagetipFinger;

    public GameObject? imagetipTouch;

    public GameObject? imagetipDrag;

    public GameObject? imagetipFire;

    // Counters and stage texts of the battle screen.
    public Text? textGem;
    public Text? textParts;
    public Text? textHP;
    public Text? textLife;
    public Text? textWave;
    public Text? textLine;
    public Text? textWaveLineCurrent;
    public Text? textWaveLineEnd;
    public Text? textStageQMode;
    public Text? textMobMoveTimer;

    // ---- clear and result screens -----------------------------------------------------------

    public GameObject? clearRoot;

    public Text? textClearStageNo;

    public Button? buttonClearNext;

    public GameObject? resultGameOver;

    public Text? textResultStage;

    public Text? textResultScore;

    public Button? buttonResultExit;

    // ---- field ------------------------------------------------------------------------------

    /// <summary>The orbit camera of the main camera, taken when the game master starts.</summary>
    public OrbitCamera? orbitCamera;

    /// <summary>One level graphic per tile set; the foothold textures share the index.</summary>
    public GameObject[] arrayLevelGrahpic = [];

    public Texture2D?[] arrayLevelFoothold = [];
}
