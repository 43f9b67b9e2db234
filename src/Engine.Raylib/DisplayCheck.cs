/*
 * Probes the X server by opening and closing a connection through libX11, since on Linux and
 * FreeBSD that is the only way here to learn that DISPLAY leads somewhere. The cheap environment
 * test comes first, then the native call, and each failure returns false with a reason that can be
 * shown to the user.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Tells before InitWindow whether a window can be opened: raylib crashes the process without a display.</summary>
public static partial class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise reason says why.</summary>
    public static bool CanOpenDisplay(out string reason)
    {
        // Other systems are not probed: the answer is true without any test.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = string.Empty;
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // WAYLAND_DISPLAY only picks the wording; without DISPLAY the answer is false either
            // way.
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set (Wayland without Xwayland is not supported); run under X or Xvfb (xvfb-run -a), or pass --headless"
                : "no display: DISPLAY is not set; run under X or Xvfb (xvfb-run -a), or pass --headless";
            return false;
        }

        try
        {
            // A null name makes Xlib read DISPLAY itself; the library is bound at this first call,
            // so a missing libX11 throws here, inside the try.
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open X display \"{display}\"; start Xvfb (xvfb-run -a) or pass --headless";
                return false;
            }

            _ = XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"libX11 is not installed ({e.GetType().Name}); install libx11-6 or pass --headless";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
