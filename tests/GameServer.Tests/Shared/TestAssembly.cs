namespace Tests.Shared;

/// <summary>This test assembly's name, for the attributes of the shared test files that must name it.</summary>
internal static class TestAssembly
{
    public const string Name = "GameServer.Tests";
}
