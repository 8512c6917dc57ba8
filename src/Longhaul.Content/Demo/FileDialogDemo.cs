/*
 * Registers a scene with a plain background and a file dialog set up for music files, which a
 * small component opens at the start and opens again after each answer, so that it can be tried
 * repeatedly.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Demo;

/// <summary>"FileDialog": the game's own file dialog open on the user's music folder, for looking at it and trying it.</summary>
public static class FileDialogDemo
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "FileDialog";

    /// <summary>Registers the scene.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.16f, 0.17f, 0.2f);
        cam.Owner.Tag = Camera.MainCameraTag;

        var canvas = scene.Create("Dialog UI");
        canvas.AddComponent<Canvas>();
        var holder = scene.Create("File dialog", canvas);
        holder.AddComponent<UiRect>().Stretch();
        var dialog = holder.AddComponent<FileDialog>();
        dialog.Title = "Choose a song";
        dialog.Browser.AddFilter("Music", ".mp3");
        dialog.Browser.Exclude(".lnk", ".tmp", ".zip", ".rar", ".exe");
        // Comes after AddFilter, because it picks the filter by extension from those already
        // added.
        dialog.Browser.SelectFilterFor(".mp3");
        dialog.Browser.QuickLinks.Add(new QuickLink("Music", KnownFolders.Music));
        dialog.Browser.QuickLinks.Add(new QuickLink("Home", KnownFolders.Home));
        // Added last, when the dialog's filters and quick links are complete.
        scene.Create("Opener").AddComponent(new DialogOpener(dialog));
    }

    private sealed class DialogOpener(FileDialog dialog) : Component
    {
        protected override void OnStart() => Open();

        /// <summary>
        /// The callback logs the result, where null means nothing was chosen, then calls Open
        /// again. Each round therefore passes the music folder anew, whatever folder was visited
        /// before, and the loop has no exit of its own.
        /// </summary>
        private void Open() => dialog.Show(path =>
        {
            Runtime.Log.Info(path is null ? "No file chosen." : "Chosen: " + path);
            Open();
        }, KnownFolders.Music);
    }
}
