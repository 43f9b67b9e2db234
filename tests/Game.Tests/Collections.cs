namespace Game.Tests;

/// <summary>Tests that run game managers through their process-wide statics or replace a process-wide seam (the table text source); never in parallel.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection;

/// <summary>Tests that open the real window: raylib is one global context, so they never run in parallel.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<global::Tests.Shared.WindowTestLock>;
