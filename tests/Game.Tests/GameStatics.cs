namespace Game.Tests;

/// <summary>Puts every game-level static back as a fresh process has it; for tests in the "GameStatics" collection.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        JxEventListener.ResetForTests();
    }
}
