namespace Game;

/// <summary>One reward waiting in the reward popup's queue.</summary>
public sealed record RewardContainer(bool bSupplyWithPopup, eREWARD_TYPE eType, int iID, int iSubID, int iAmount, int iLevel);
