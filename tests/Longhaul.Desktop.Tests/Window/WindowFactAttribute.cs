namespace Longhaul.Desktop.Tests.Window;

/// <summary>
/// A test that needs an X server: it runs when xvfb-run is installed (it starts its own) or a DISPLAY is set, and is
/// skipped, with the reason shown, only when neither is there. Once a display is at hand, failing to use it fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (AppWindow.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X server to open a window on: xvfb-run is not installed and DISPLAY is not set (install xvfb, as .ci/run does).";
        }
    }
}
