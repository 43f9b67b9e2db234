namespace Engine.Tests;

/// <summary>Tests that open the real window: raylib is one global context, so they never run in parallel.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<global::Tests.Shared.WindowTestLock>;
