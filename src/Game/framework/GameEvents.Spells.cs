namespace Game;

/// <summary>The events of the spells: cast, drawn by the princess, taking effect and the spear trap's aim.</summary>
public static partial class GameEvents
{
    /// <summary>A spell's effect begins (the spell's type): the spell manager starts the spell's object.</summary>
    public const string EVENT_SPELL_EFFECT = nameof(EVENT_SPELL_EFFECT);

    /// <summary>The princess plays a spell's cast (the spell's type).</summary>
    public const string EVENT_UI_PRINCESS_SPELL = nameof(EVENT_UI_PRINCESS_SPELL);

    /// <summary>The launcher's latest column (a board column): the spear trap rises there.</summary>
    public const string EVENT_RECENT_SPEAR_POSITION_X = nameof(EVENT_RECENT_SPEAR_POSITION_X);
}
