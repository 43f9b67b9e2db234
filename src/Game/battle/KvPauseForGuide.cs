namespace Game;

/// <summary>Stops play while the guide object it sits on shows.</summary>
public class KvPauseForGuide : KvUITimeScale
{
}
