using System.Reflection;

namespace Engine;

/// <summary>Whether a behaviour class overrides one of <see cref="Behaviour"/>'s callbacks; the per-class callback tables ask it once per class.</summary>
internal static class BehaviourOverrides
{
    // Callbacks are public or protected virtuals of Behaviour; an override keeps the base's access.
    private const BindingFlags Callbacks = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, Callbacks, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
