using Engine;

namespace Game;

/// <summary>Development tool: wipes every preference.</summary>
public sealed class PrefsReseter : Behaviour
{
    public void DeleteAll()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        GuestIdFile.Delete();
    }
}
