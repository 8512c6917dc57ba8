/*
 * Passes text to raylib's clipboard call, returning whether that call was made.
 */
using Raylib_cs;

namespace Longhaul.Desktop;

/// <summary>The system's clipboard, written through the window.</summary>
internal sealed class WindowClipboard : Engine.Services.Clipboard
{
    protected override bool CopyToSystem(string text)
    {
        // The clipboard goes through the window, so without one nothing is copied.
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetClipboardText(text);
        return true;
    }
}
