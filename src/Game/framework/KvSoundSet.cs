using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// The game's designed sounds: the scripts Data/sound/effects.txt and music.txt, read once and handed to the
/// engine's sound bank, so every clip the game plays has its own sound instead of a hashed tone.
/// </summary>
public static class KvSoundSet
{
    public const string EffectsPath = "Data/sound/effects";
    public const string MusicPath = "Data/sound/music";

    /// <summary>The click of every control (<see cref="KvUiSound"/>).</summary>
    public const string UI_CLICK = "UI_CLICK";

    /// <summary>The jingle of a lost run, on the music channel.</summary>
    public const string RUN_LOST = "RUN_LOST";

    private static readonly Lock Gate = new();

    [StaticCache("the shipped sound scripts, read once; a run never changes them")]
    private static SoundSet? loaded;

    /// <summary>Every clip name the game plays: the effects, the music, the click and the lost-run jingle.</summary>
    public static IReadOnlyList<string> ClipNames { get; } =
    [
        .. Enumerable.Range(0, (int)SOUND_FX.END).Select(static i => ((SOUND_FX)i).ToString()),
        .. Enumerable.Range(0, (int)SOUND_BGM.END).Select(static i => ((SOUND_BGM)i).ToString()),
        UI_CLICK,
        RUN_LOST,
    ];

    /// <summary>The music clips, the ones rendered first (the lobby's is heard within seconds of start).</summary>
    public static IReadOnlyList<string> MusicNames { get; } = [nameof(SOUND_BGM.BGM_1), nameof(SOUND_BGM.BGM_2), nameof(SOUND_BGM.BGM_3), RUN_LOST];

    /// <summary>Reads and checks the two scripts; a fault throws <see cref="FormatException"/> naming the file and line.</summary>
    public static SoundSet Load()
    {
        var effects = Resources.LoadText(EffectsPath) ?? throw new FormatException($"{EffectsPath}.txt is missing");
        var music = Resources.LoadText(MusicPath) ?? throw new FormatException($"{MusicPath}.txt is missing");
        return SoundScript.Parse((effects, EffectsPath + ".txt"), (music, MusicPath + ".txt"));
    }

    /// <summary>Loads the scripts once and registers them with the bank; on a fault logs it and leaves the hashed tones.</summary>
    public static SoundSet? Register()
    {
        lock (Gate)
        {
            if (loaded is null)
            {
                try
                {
                    loaded = Load();
                }
                catch (FormatException e)
                {
                    Debug.LogError($"sound scripts: {e.Message}; the clips play plain tones");
                    return null;
                }
            }

            SoundBank.Shared.Register(loaded);
            return loaded;
        }
    }
}
