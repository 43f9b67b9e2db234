namespace Game;

/// <summary>What a processed purchase tells the store: consume it now, or keep it until the game confirms it.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
