namespace Game;

/// <summary>
/// A bullet stock, knight or hero as plain values, for the inventory's change arithmetic: its table id,
/// count, level, whether it is a hero, its bullet and capacity (knights) and whether it is kept out of play.
/// </summary>
public sealed record ItemHolding(int TableId, int Qty, int Level, bool Special, int Ammo, int MaxQty, bool Exclude);
