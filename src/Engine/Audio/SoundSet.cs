namespace Engine.Audio;

/// <summary>Designed sounds by clip name, read from sound scripts.</summary>
public sealed class SoundSet
{
    /// <summary>Loudness of an effect with none given, dBFS (RMS of its loudest 100 ms).</summary>
    public const float DefaultEffectLoudness = -15f;

    /// <summary>Loudness of music with none given: well under the effects.</summary>
    public const float DefaultMusicLoudness = -24f;

    private readonly Dictionary<string, SoundDesign> designs = new(StringComparer.Ordinal);

    /// <summary>Every design, in the order written.</summary>
    public IReadOnlyCollection<SoundDesign> All => designs.Values;

    /// <summary>Names of every design.</summary>
    public IEnumerable<string> Names => designs.Keys;

    /// <summary>The design of a name, or null.</summary>
    public SoundDesign? Find(string name) => designs.GetValueOrDefault(name);

    /// <summary>True when the name is designed.</summary>
    public bool Contains(string name) => designs.ContainsKey(name);

    /// <summary>Adds a design; a name given twice is an error naming both places.</summary>
    public void Add(SoundDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        if (designs.TryGetValue(design.Name, out var before))
        {
            throw new FormatException($"{design.Source}: sound \"{design.Name}\" is already written at {before.Source}");
        }

        designs.Add(design.Name, design);
    }

    /// <summary>The loudness a design is rendered to.</summary>
    public static float LoudnessOf(SoundDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return !float.IsNaN(design.Loudness) ? design.Loudness : design is MusicPiece { Loop: true } ? DefaultMusicLoudness : DefaultEffectLoudness;
    }

    /// <summary>Checks what parsing cannot: every drum names an effect of the set. Throws naming the place.</summary>
    public void Validate()
    {
        foreach (var piece in designs.Values.OfType<MusicPiece>())
        {
            foreach (var voice in piece.Voices.Where(static v => v.IsDrums))
            {
                foreach (var (letter, name) in voice.Drums)
                {
                    if (Find(name) is not SoundEffect)
                    {
                        throw new FormatException($"{piece.Source}: drum \"{letter}\" of {piece.Name} plays \"{name}\", which is no sound of the set");
                    }
                }

                foreach (var token in voice.Steps.Where(static s => s is not "-" and not "."))
                {
                    foreach (var letter in token.Split('+'))
                    {
                        if (!voice.Drums.ContainsKey(letter))
                        {
                            throw new FormatException($"{piece.Source}: {piece.Name} {voice.Name} has step \"{token}\", but \"{letter}\" is no drum of the voice");
                        }
                    }
                }
            }

            var steps = piece.StepCount;
            foreach (var voice in piece.Voices.Where(v => v.Steps.Count == 0 || steps % v.Steps.Count != 0))
            {
                throw new FormatException($"{piece.Source}: {piece.Name} {voice.Name} has {voice.Steps.Count} steps, which do not repeat evenly into the piece's {steps}");
            }
        }
    }
}
