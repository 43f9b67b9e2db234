using Engine;
using RwSocket;

namespace Game;

/// <summary>The tutorial's gifts: sent for confirmation once per account, marked on the device before sending.</summary>
internal static class TutorialGift
{
    public const string SentKeyPrefix = "TutorialGiftSent.";

    public static string SentKey(ItemType kind) =>
        SentKeyPrefix + kind + "." + (KvNetManager.Static?.GetAccountId() ?? "");

    /// <summary>Sends the gift unless this account has had it; returns whether it was sent.</summary>
    public static bool Send(ItemType kind, int qty)
    {
        string key = SentKey(kind);
        if (qty <= 0 || PlayerPrefs.GetInt(key, 0) == 1)
        {
            return false;
        }

        PlayerPrefs.SetInt(key, 1);
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.TUTORIAL, new UserItem(kind, 0, 0, qty, 0, 0, 0));
        return true;
    }
}
