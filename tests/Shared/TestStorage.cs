/*
 * Points the default `LocalStorage` at a temporary folder before other code in the test assembly
 * runs, and removes that folder when the process exits.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tests.Shared;

/// <summary>Keeps every test run's preferences and save files out of the user's real data folder.</summary>
internal static class TestStorage
{
#pragma warning disable CA2255 // a test assembly is the one place a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTemporaryFolder()
    {
        // The assembly name and process id keep test processes running side by side out of each
        // other's files.
        var folder = Path.Combine(Path.GetTempPath(), "rk-tests-" + typeof(TestStorage).Assembly.GetName().Name + "-" + Environment.ProcessId);
        LocalStorage.SetDefault(new LocalStorage(folder));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
