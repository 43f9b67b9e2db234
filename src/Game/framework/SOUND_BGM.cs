namespace Game;

/// <summary>The music clips, indexing the sound manager's music sources.</summary>
public enum SOUND_BGM
{
    BGM_1 = 0,
    BGM_2 = 1,
    BGM_3 = 2,
    END = 3,
}
