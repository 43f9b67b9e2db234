namespace Engine;

/// <summary>Where <see cref="MethodLookup"/> looks for a method of a given name.</summary>
public enum LookupScope
{
    /// <summary>Declared on the type itself (any access), or inherited from an ancestor that does not keep it private.</summary>
    Own,

    /// <summary>The <see cref="Own"/> lookup made from the type's direct base, so it also sees that base's private methods.</summary>
    DirectBase,

    /// <summary>Declared on the type or on any ancestor, whatever its access; the nearest declaration wins.</summary>
    Hierarchy,
}
