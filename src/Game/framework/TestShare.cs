using System.Collections;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>Sample of the share service: a second after start it shares a capture of the screen (asking for storage first when needed).</summary>
public sealed class TestShare : Behaviour
{
    public bool ask;

    protected override void Start() => StartCoroutine(ShareRoutine());

    protected override void OnApplicationPause(bool paused)
    {
        var device = PlatformServices.Current?.Device;
        if (paused || !ask || device is null)
        {
            return;
        }

        ask = false;
        if (device.HasStoragePermission)
        {
            StartCoroutine(ShareAtFrameEnd());
        }
    }

    private IEnumerator ShareRoutine()
    {
        yield return new WaitForSeconds(1f);
        yield return WaitForEndOfFrame.Instance;
        var device = PlatformServices.Current?.Device;
        if (device is null)
        {
            yield break;
        }

        if (device.HasStoragePermission)
        {
            Share(device);
        }
        else
        {
            ask = true;
            device.RequestStoragePermission(_ => { });
        }
    }

    private IEnumerator ShareAtFrameEnd()
    {
        yield return WaitForEndOfFrame.Instance;
        if (PlatformServices.Current?.Device is { } device)
        {
            Share(device);
        }
    }

    // The desktop has no share sheet: the text is copied and a toast says so.
    private static void Share(DeviceServices device) => device.Share("Check this! Look at my score!");
}
