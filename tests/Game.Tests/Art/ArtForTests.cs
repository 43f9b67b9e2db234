using System.Runtime.CompilerServices;
using Engine.Art;

namespace Game.Tests.Art;

/// <summary>The tests' pools hand out the game's own sprites: the art list beside the tests, opened once (its pages are never painted headless).</summary>
internal static class ArtForTests
{
#pragma warning disable CA2255 // the atlas must be there before any test builds a pool
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OpenTheArtList()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Art");
        if (File.Exists(Path.Combine(folder, ArtAtlas.ListFile)))
        {
            JxObjectPool.SharedAtlas = ArtAtlas.Open(folder, Path.Combine(Path.GetTempPath(), "game-tests-art")).Atlas;
        }
    }
}
