namespace Game;

/// <summary>The live online manager as start-up and resume see it; null while there is none.</summary>
public static class SignInWatch
{
    public static ISignInWatch? Current { get; set; }

    [ResetsStatics(nameof(Current))]
    internal static void ResetStatics() => Current = null;
}
