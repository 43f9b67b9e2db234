using System.Runtime.CompilerServices;
using Engine;

namespace Game;

/// <summary>The game's names as the engine needs them (title, user folder, environment prefix, design size, data folder) and its physics layers.</summary>
public static class GameIdentity
{
    /// <summary>The game's title: the window's and the README's.</summary>
    public const string Title = "Rampart Knights";

    /// <summary>The game's folder inside the user's data folder.</summary>
    public const string FolderName = "RampartKnights";

    /// <summary>Prefix of the environment variables that override the game's settings.</summary>
    public const string EnvironmentPrefix = "RAMPART_";

    /// <summary>The portrait design size every screen is laid out in, in design units.</summary>
    public const float DesignWidth = 720f;

    /// <summary>The portrait design size every screen is laid out in, in design units.</summary>
    public const float DesignHeight = 1280f;

    /// <summary>The folder of the shipped tables and texts, beside the executable.</summary>
    public const string DataFolder = "Data";

    // The battle's layers. 13 (the ground line behind the launcher) and 20 (recalled knights) are known by number only.
    private static readonly IReadOnlyList<(int Layer, string Name)> Layers =
    [
        (8, "ground_touch"), (9, "unit"), (10, "enemy"), (11, "wall"), (12, "wall_far"), (14, "level"), (15, "ground"), (16, "MagicBox"),
    ];

    /// <summary>Hands the game's names and layers to the engine; runs when the game's assembly loads, and again harmlessly.</summary>
#pragma warning disable CA2255 // the game's names must be in place before any of its code reads a setting or a layer
    [ModuleInitializer]
#pragma warning restore CA2255
    public static void Register()
    {
        AppIdentity.Set(Title, FolderName, EnvironmentPrefix);
        AppIdentity.SetDesignSize(DesignWidth, DesignHeight);
        AppIdentity.SetDataFolder(DataFolder);
        foreach (var (layer, name) in Layers)
        {
            LayerMask.SetName(layer, name);
        }
    }
}
