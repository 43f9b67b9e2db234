namespace Game;

/// <summary>
/// Marks a static class whose public static <c>Register()</c> adds a set of battle templates under "Prefab/".
/// <see cref="KvBattleTemplates.RegisterAll"/> finds every marked class, so each set lives in its owner's file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class KvTemplateSetAttribute : Attribute
{
}
