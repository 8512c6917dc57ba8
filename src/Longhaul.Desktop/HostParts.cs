using Longhaul.Desktop.Audio;
using Longhaul.Desktop.Input;
using Longhaul.Desktop.Ui;
using Longhaul.Engine.Render;

namespace Longhaul.Desktop;

/// <summary>
/// Hooks the input feeder, the interface drawer and the audio player into a window host, so a window shows the
/// interface, answers the keyboard, mouse and gamepad, and plays sound.
/// </summary>
public static class HostParts
{
    /// <summary>Attaches input, interface drawing and sound to <paramref name="host"/> (before it opens its window).</summary>
    public static void Attach(WindowHost host)
    {
        var audioOpened = false;
        // A font that cannot be used is said in the game's log.
        UiDrawer.SharedFonts.Log = host.Runtime.Log;
        host.BeforeFrame += h =>
        {
            // The sound device needs the window's platform layer, which exists only once the loop runs.
            if (!audioOpened)
            {
                audioOpened = true;
                AudioPlayer.Init();
            }
            InputFeeder.Feed(h.Runtime);
        };
        host.AfterFrame += h => AudioPlayer.Update(h.Runtime);
        host.DrawUi += h =>
        {
            // Render textures live in the 3D drawer's cache: only it renders into them.
            UiDrawer.TextureSource ??= t => t is RenderTexture rt ? new UiTexture(h.Gpu.Target(rt).Texture, false) : null;
            UiDrawer.Draw(h.Runtime, h.ScreenWidth, h.ScreenHeight);
        };
        host.Closing += _ =>
        {
            UiDrawer.TextureSource = null;
            UiDrawer.Shutdown();
            AudioPlayer.Shutdown();
        };
    }
}
