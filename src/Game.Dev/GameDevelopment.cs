namespace Game;

/// <summary>The development code's entry: the executable loads it in the development configuration.</summary>
public static class GameDevelopment
{
    /// <summary>Makes the development screens and panels of this assembly known to the game.</summary>
    public static void Load() => DevelopmentCode.Load(typeof(GameDevelopment).Assembly);
}
