namespace RwSocket;

/// <summary>Body of a server confirmation: the reason and the requested changes.</summary>
public class UserItemAction
{
    public ItemActionType action;
    public List<UserItem>? items;

    /// <summary>The one key of this confirmation, kept from its first send through every resend; never part of the body.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? IdempotencyKey { get; set; }

    /// <summary>A gem purchase's signed store receipt, sent in its own header; never part of the body and never logged.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? PurchaseReceipt { get; set; }
}
