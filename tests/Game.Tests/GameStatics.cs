namespace Game.Tests;

/// <summary>Puts every game-level static back to its start value; tests of the "GameStatics" collection call it.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        JxObjectPool.Static = null;
        JxObjectPool.TemplateSource = _ => [];
        JxObjectPool.TakeLog = null;
    }
}
