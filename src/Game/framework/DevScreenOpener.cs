using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Waits, across scene loads, until the lobby is ready, then opens one development screen and reports when
/// it is fully shown or why it failed.
/// </summary>
public sealed class DevScreenOpener : Behaviour
{
    // How long the lobby must stay ready before the screen opens.
    private const int SettleFrames = 3;
    private const float SettleSeconds = 0.1f;

    public string screenName = "";

    private int readyFrames;
    private float readySince;

    /// <summary>The screen's opener has been called.</summary>
    public bool opened;

    /// <summary>The screen is fully shown (its routine, if any, has ended).</summary>
    public bool shown;

    /// <summary>Why the screen could not be opened, or null.</summary>
    public string? failure;

    /// <summary>Places an opener for a registered screen in the current host; it survives the boot and loading scenes.</summary>
    public static DevScreenOpener Place(string name)
    {
        if (DevScreens.Find(name) is null)
        {
            throw new ArgumentException($"no development screen \"{name}\"; known: {string.Join(", ", DevScreens.Names)}", nameof(name));
        }

        var go = new GameObject("DevScreenOpener");
        DontDestroyOnLoad(go);
        var opener = go.AddComponent<DevScreenOpener>();
        opener.screenName = name;
        return opener;
    }

    protected override void Update()
    {
        if (opened)
        {
            return;
        }

        // The lobby's last slides may end a frame or two after it turns idle: it must stay ready a moment first.
        if (!DevScreens.IsLobbyReady())
        {
            readyFrames = 0;
            return;
        }

        if (readyFrames++ == 0)
        {
            readySince = Time.realtimeSinceStartup;
        }

        if (readyFrames < SettleFrames || Time.realtimeSinceStartup - readySince < SettleSeconds)
        {
            return;
        }

        opened = true;
        IEnumerator? routine;
        try
        {
            routine = DevScreens.Find(screenName)!.Open();
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }

        if (routine is null)
        {
            Shown();
        }
        else
        {
            StartCoroutine(Follow(routine));
        }
    }

    private IEnumerator Follow(IEnumerator routine)
    {
        while (true)
        {
            try
            {
                if (!routine.MoveNext())
                {
                    break;
                }
            }
            catch (Exception e)
            {
                Fail(e);
                yield break;
            }

            yield return routine.Current;
        }

        Shown();
    }

    private void Shown()
    {
        shown = true;
        Debug.Log($"development screen \"{screenName}\" is shown");
    }

    private void Fail(Exception e)
    {
        failure = $"{e.GetType().Name}: {e.Message}";
        Debug.LogError($"development screen \"{screenName}\" failed to open: {failure}");
    }
}
