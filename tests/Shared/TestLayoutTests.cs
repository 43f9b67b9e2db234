/*
 * Reads the test project's own source files and checks the pairing of folders and namespaces in
 * both directions. `SourceFolder` locates the sources, the files are grouped by folder, and two
 * assertions follow: first one namespace per folder, then one folder per namespace. The second
 * relies on the first having passed.
 */
using System.Text.RegularExpressions;

namespace Tests.Shared;

/// <summary>The test sources of this assembly keep one namespace per folder, so a reader finds a test class by its folder.</summary>
[Tier(TestTier.Pure)]
public sealed partial class TestLayoutTests
{
    /// <summary>
    /// Matches only the file-scoped form ending in a semicolon. A file without such a line yields
    /// an empty string, which counts as a namespace of its own: beside a file in `Tests.Shared`,
    /// the folder has two and fails.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [SkippableFact]
    public void Each_test_folder_has_one_namespace_of_its_own()
    {
        var folder = SourceFolder();
        Skip.If(folder is null, "the test sources are not beside this build");
        var byFolder = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(static f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .GroupBy(f => Path.GetRelativePath(folder, Path.GetDirectoryName(f)!))
            .ToDictionary(static g => g.Key, static g => g.Select(static f => NamespaceLine().Match(File.ReadAllText(f)).Groups[1].Value).Distinct().ToList());

        var mixed = byFolder.Where(static p => p.Value.Count != 1).Select(static p => $"{p.Key}: {string.Join(" / ", p.Value)}");
        Assert.True(!mixed.Any(), "folders with more than one namespace: " + string.Join("; ", mixed));

        // Taking `Value[0]` is enough because the assertion above left one namespace per folder.
        // Names differing only in case count as the same.
        var shared = byFolder.GroupBy(static p => p.Value[0], StringComparer.OrdinalIgnoreCase).Where(static g => g.Count() > 1)
            .Select(static g => $"{g.Key}: {string.Join(", ", g.Select(static p => p.Key))}");
        Assert.True(!shared.Any(), "namespaces spread over folders: " + string.Join("; ", shared));
    }

    // The build output sits under tests/<assembly>/bin/...; the sources are found by walking up to it.
    private static string? SourceFolder()
    {
        var name = typeof(TestLayoutTests).Assembly.GetName().Name!;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (dir.Name == name && File.Exists(Path.Combine(dir.FullName, name + ".csproj")))
            {
                return dir.FullName;
            }
        }

        // Null makes the test skip instead of fail.
        return null;
    }
}
