namespace Game;

public partial class GameSaveData
{
    /// <summary>The per-account flags and counters kept on the device; every number starts at 0, both times at 0 ticks.</summary>
    public sealed class GameSaveVariable
    {
        public int playTime;
        public int doneReview;
        public int prevReviewPopup;
        public int language;
        public int doneTip;
        public DateTime saveTime;
        public int clearWaveTimes;
        public int prevSharePopup;
        public int tipSkillDisplay1;
        public int tipSkillDisplay2;
        public int tipSkillDisplay3;
        public int tipFull;
        public int guideRemoveManage;
        public int guideUseMetheo;
        public int guideUseSpearDisplay;
        public int guideWeaponManage;
        public int guideWeaponUpgrade;
        public int guideGradeUpgrade;
        public int tipManageWeapon;
        public int tipManageCannon;
        public int tipBulletIcon;
        public int tipWeaponBuy;
        public int guideTutorial;
        public int guideCannonBuy;
        public int guideCannonUpgrade;
        public int guideRegister;
        public DateTime lastAdDisplay;

        /// <summary>A record holding a copy of every field.</summary>
        public GameSaveVariable Copy() => (GameSaveVariable)MemberwiseClone();
    }
}
