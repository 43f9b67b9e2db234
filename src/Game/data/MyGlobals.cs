using Engine;

namespace Game;

/// <summary>Application-wide constants and the quit path.</summary>
public static class MyGlobals
{
    /// <summary>Lowest iOS major version on which the settings offer Sign in with Apple.</summary>
    public static int SingInWithAppleIosMinVersion = 13;

    [ResetsStatics(nameof(SingInWithAppleIosMinVersion))]
    internal static void ResetStatics() => SingInWithAppleIosMinVersion = 13;

    /// <summary>Saves the preferences, then has the quit plug-in end the application.</summary>
    public static void Quit()
    {
        PlayerPrefs.Save();
        AN_QuitHelper.Instance.AN_Exit();
    }
}
