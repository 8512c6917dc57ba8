using System.Runtime.InteropServices;

namespace Longhaul.Desktop;

/// <summary>Finds out, before raylib is touched, whether a window can be opened (raylib kills the process when it cannot).</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display can be opened; otherwise one line that says why not.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return "No display: DISPLAY and WAYLAND_DISPLAY are unset, so no window can be opened (use --headless to run without one).";
        }
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        if (string.IsNullOrEmpty(display))
        {
            // raylib's desktop build talks to X; a Wayland session without XWayland cannot show its window.
            return $"No X display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is unset, and the window needs X (XWayland); use --headless to run without one.";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return $"No display: libX11 cannot be loaded to open DISPLAY '{display}' (install libx11-6, or use --headless).";
        }
        try
        {
            return CanOpen(x11) ? null : $"No display: X display '{display}' cannot be opened (use --headless to run without a window).";
        }
        catch (EntryPointNotFoundException)
        {
            return "No display: libX11 lacks XOpenDisplay (use --headless).";
        }
    }

    private static unsafe bool CanOpen(nint x11)
    {
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var handle = open(0);
        if (handle == 0)
        {
            return false;
        }
        close(handle);
        return true;
    }
}
