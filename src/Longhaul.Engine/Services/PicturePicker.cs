using Longhaul.Engine.Render;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Services;

/// <summary>
/// The picture chooser: the game's file dialog on the user's Pictures folder with thumbnails of PNG and JPEG files,
/// and loading a chosen picture as a texture off the main thread. Answers always arrive on the main thread, in a
/// frame of this component. The folder last chosen from is remembered under <see cref="FolderKey"/>.
/// Put it on an object of a canvas together with a <see cref="FileDialog"/> (or set <see cref="Dialog"/>).
/// </summary>
public sealed class PicturePicker : Component
{
    /// <summary>The stored key of the folder last chosen from.</summary>
    public const string FolderKey = "GalleryFolder";

    private readonly Dictionary<string, Task<(DecodedPicture? Picture, string? Problem)>> thumbnails = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> thumbnailTextures = new(StringComparer.Ordinal);
    private readonly List<(Task<(DecodedPicture? Picture, string? Problem)> Task, string Path, Action<Texture?, string?> Done)> loads = new();

    /// <summary>The dialog the chooser opens (by default the one on the same object).</summary>
    public FileDialog? Dialog { get; set; }

    /// <summary>Longest side of a thumbnail, in pixels.</summary>
    public int ThumbnailSide { get; set; } = 96;

    /// <summary>Whether a load is running.</summary>
    public bool Busy => loads.Count > 0;

    /// <summary>Opens the chooser; <paramref name="answered"/> gets the chosen file's path, or null when cancelled.</summary>
    public void Pick(string title, Action<string?> answered)
    {
        Dialog ??= GetComponent<FileDialog>();
        if (Dialog is null)
        {
            Runtime.Log.Warning("The picture chooser has no dialog to show.");
            answered(null);
            return;
        }
        Configure(Dialog, title);
        Dialog.Show(path =>
        {
            if (path is not null && Path.GetDirectoryName(path) is { } folder)
            {
                Runtime.Prefs.SetString(FolderKey, folder);
            }
            answered(path);
        }, Runtime.Prefs.GetString(FolderKey), KnownFolders.Pictures);
    }

    /// <summary>
    /// Loads a picture scaled to fit <paramref name="maxSide"/> on a worker thread; <paramref name="loaded"/> gets the
    /// texture, or null and the reason (a file that is gone, too big, or not a picture).
    /// </summary>
    public void Load(string path, int maxSide, Action<Texture?, string?> loaded)
    {
        if (Runtime.Services.Get<IPictureDecoder>() is not { } decoder)
        {
            loaded(null, "Pictures cannot be read in this run.");
            return;
        }
        loads.Add((PictureFiles.LoadAsync(decoder, path, maxSide), path, loaded));
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        for (var i = 0; i < loads.Count; i++)
        {
            var (task, path, done) = loads[i];
            if (!task.IsCompleted)
            {
                continue;
            }
            loads.RemoveAt(i--);
            var (picture, problem) = task.IsCompletedSuccessfully ? task.Result : (null, "The picture cannot be read.");
            done(picture?.ToTexture(Path.GetFileNameWithoutExtension(path)), problem);
        }
    }

    private void Configure(FileDialog dialog, string title)
    {
        dialog.Title = title;
        dialog.PickFolder = false;
        var browser = dialog.Browser;
        if (!browser.Filters.Any(f => f.Name == "Pictures"))
        {
            browser.AddFilter("Pictures", PictureFiles.Extensions);
            browser.QuickLinks.Add(new QuickLink("Pictures", KnownFolders.Pictures));
            browser.QuickLinks.Add(new QuickLink("Home", KnownFolders.Home));
        }
        browser.SelectFilterFor(".png");
        dialog.Thumbnail = Thumbnail;
    }

    // Thumbnails are made on worker threads and kept for the run; until one is ready the row shows none.
    private Texture? Thumbnail(string path)
    {
        if (thumbnailTextures.TryGetValue(path, out var ready))
        {
            return ready;
        }
        if (Runtime.Services.Get<IPictureDecoder>() is not { } decoder)
        {
            return null;
        }
        if (!thumbnails.TryGetValue(path, out var task))
        {
            thumbnails[path] = PictureFiles.LoadAsync(decoder, path, ThumbnailSide);
            return null;
        }
        if (!task.IsCompleted)
        {
            return null;
        }
        thumbnails.Remove(path);
        var texture = task.IsCompletedSuccessfully && task.Result.Picture is { } p ? p.ToTexture("Thumbnail") : null;
        thumbnailTextures[path] = texture;
        return texture;
    }
}
