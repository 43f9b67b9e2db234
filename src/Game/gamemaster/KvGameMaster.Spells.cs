namespace Game;

public partial class KvGameMaster
{
    /// <summary>The spell hub on the game master's object, next to the board.</summary>
    public KvSpellManager? spellManager;
}
