namespace Engine;

/// <summary>Why <see cref="BoundMethod"/> refused a call before the method ran.</summary>
public enum InvokeFailure
{
    /// <summary>The call was made.</summary>
    None,

    /// <summary>An instance method was given no target, or a target of an unrelated type.</summary>
    Target,

    /// <summary>An argument's type does not fit its parameter, even after widening.</summary>
    ParameterMismatch,

    /// <summary>The number of arguments differs from the number of parameters.</summary>
    ParameterCount,
}
