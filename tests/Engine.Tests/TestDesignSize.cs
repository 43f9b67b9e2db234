using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>The engine's tests are an application of their own: their layouts and pointer cases are written for a 720 x 1280 portrait design.</summary>
internal static class TestDesignSize
{
#pragma warning disable CA2255 // a test assembly is the one place a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UsePortraitDesign() => AppIdentity.SetDesignSize(720f, 1280f);
}
