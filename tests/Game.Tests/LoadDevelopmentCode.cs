using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>The tests open the development screens and panels, as the development configuration does.</summary>
internal static class LoadDevelopmentCode
{
#pragma warning disable CA2255 // a test assembly is the one place a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Load() => GameDevelopment.Load();
}
