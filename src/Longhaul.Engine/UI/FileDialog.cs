using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.UI;

/// <summary>
/// The game's own file dialog, drawn with the interface widgets: a title, a path box the player can type into, an
/// Up button, quick links, a filter switch, a page of the folder's entries (with thumbnails when a provider is set)
/// and Choose / Cancel. It answers once per <see cref="Show"/> through the callback: a full path, or null when the
/// player cancelled. In folder mode Choose answers the folder listed. Mouse, wheel, keyboard (arrows, Page Up/Down,
/// Enter, Backspace, Escape) and gamepad (d-pad, A to choose, B to cancel) all work it.
/// Put it on an object with a <see cref="UiRect"/> filling a canvas; it builds its widgets under that object when first
/// shown and hides them between showings.
/// </summary>
public sealed class FileDialog : Component, IScrollHandler
{
    private const float RowHeight = 46;
    private static readonly Color Backdrop = new(0, 0, 0, 0.62f);
    private static readonly Color CardColor = new(0.09f, 0.11f, 0.16f, 0.97f);
    private static readonly Color RowColor = new(0.15f, 0.18f, 0.25f, 1f);
    private static readonly Color RowSelected = new(0.98f, 0.72f, 0.10f, 1f);
    private static readonly Color ButtonColor = new(0.24f, 0.29f, 0.38f, 1f);
    private static readonly Color GoColor = new(0.20f, 0.66f, 0.33f, 1f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f, 1f);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.84f, 1f);
    private static readonly Color Warning = new(1f, 0.62f, 0.45f, 1f);

    private readonly List<Row> rows = new();
    private Action<string?>? answer;
    private SceneObject? view;
    private SceneObject? card;
    private Text? titleLabel;
    private Text? problemLabel;
    private Text? pageLabel;
    private Text? filterLabel;
    private TextField? pathField;
    private SceneObject? linkBar;
    private int firstRow;
    private int selected = -1;
    private string? lastClicked;
    private double lastClickTime = double.NegativeInfinity;

    /// <summary>The listing behind the dialog: set its filters, excluded extensions and quick links before showing.</summary>
    public FileBrowser Browser { get; } = new();

    /// <summary>The line at the top of the dialog.</summary>
    public string Title { get; set; } = "Choose a file";

    /// <summary>When true the dialog chooses a folder (the one listed), not a file.</summary>
    public bool PickFolder { get; set; }

    /// <summary>Rows shown per page.</summary>
    public int RowsPerPage { get; set; } = 8;

    /// <summary>
    /// A small picture for a file row (for example a picture file's own thumbnail), or null for none. Called for the
    /// rows on screen only; it should answer quickly (a cache, or a picture made on another thread and ready later).
    /// </summary>
    public Func<string, Texture?>? Thumbnail { get; set; }

    /// <summary>Whether the dialog is on screen and waiting for an answer.</summary>
    public bool IsOpen => answer is not null;

    /// <summary>The entry highlighted now, or null.</summary>
    public FileEntry? Selected => selected >= 0 && selected < Browser.Entries.Count ? Browser.Entries[selected] : null;

    /// <summary>
    /// Opens the dialog on the first of the folders that can be listed (the home folder when none can) and answers
    /// once through <paramref name="chosen"/>: a full path, or null when cancelled. A dialog already open answers its
    /// earlier caller with null first.
    /// </summary>
    public void Show(Action<string?> chosen, params string?[] startFolders)
    {
        if (answer is { } earlier)
        {
            answer = null;
            earlier(null);
        }
        Build();
        answer = chosen;
        view!.SetActive(true);
        titleLabel!.Value = Title;
        if (!Browser.OpenFirst([.. startFolders, KnownFolders.Home]))
        {
            Browser.OpenFirst(Path.GetPathRoot(KnownFolders.Home));
        }
        ShowFolder();
    }

    /// <summary>Closes the dialog as if the player cancelled.</summary>
    public void Cancel() => Finish(null);

    /// <summary>Lists a folder (as typed in the path box or given by code).</summary>
    public bool OpenFolder(string folder)
    {
        var opened = Browser.Open(folder);
        ShowFolder();
        return opened;
    }

    /// <summary>Lists the folder above.</summary>
    public void Up()
    {
        Browser.Up();
        ShowFolder();
    }

    /// <summary>Uses the next filter of the browser.</summary>
    public void NextFilter()
    {
        Browser.SelectFilter((Browser.FilterIndex + 1) % Browser.Filters.Count);
        ShowFolder();
    }

    /// <summary>Acts on an entry of the listing: a folder is opened, a file is highlighted (chosen when acted on twice).</summary>
    public void Activate(int index)
    {
        if (index < 0 || index >= Browser.Entries.Count)
        {
            return;
        }
        var entry = Browser.Entries[index];
        if (entry.IsFolder)
        {
            OpenFolder(entry.FullPath);
            return;
        }
        if (selected == index && !PickFolder)
        {
            Finish(entry.FullPath);
            return;
        }
        selected = index;
        ShowRows();
    }

    /// <summary>Answers with the highlighted file (or, in folder mode, the folder listed).</summary>
    public void Choose()
    {
        if (PickFolder)
        {
            if (Browser.CurrentFolder.Length > 0)
            {
                Finish(Browser.CurrentFolder);
            }
            return;
        }
        if (Selected is { IsFolder: false } file)
        {
            Finish(file.FullPath);
        }
        else if (Selected is { IsFolder: true } folder)
        {
            OpenFolder(folder.FullPath);
        }
    }

    /// <summary>Moves the listing by a number of rows (wheel, arrows).</summary>
    public void Scroll(int by)
    {
        var last = Math.Max(0, Browser.Entries.Count - RowsPerPage);
        firstRow = Math.Clamp(firstRow + by, 0, last);
        ShowRows();
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData e) => Scroll(e.ScrollDelta > 0 ? -3 : 3);

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (!IsOpen)
        {
            return;
        }
        var input = Runtime.Input;
        // The dialog updates before the widgets it made, so the Enter that submits a typed path is seen here while the
        // field still has the keyboard and does not also choose.
        if (Runtime.UI.KeyboardCaptured)
        {
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown))
        {
            MoveSelection(1);
        }
        if (input.GetKeyDown(Key.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            MoveSelection(-1);
        }
        if (input.GetKeyDown(Key.PageDown))
        {
            MoveSelection(RowsPerPage);
        }
        if (input.GetKeyDown(Key.PageUp))
        {
            MoveSelection(-RowsPerPage);
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetGamepadButtonDown(GamepadButton.LeftShoulder))
        {
            Up();
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            Choose();
        }
        if (Thumbnail is not null)
        {
            ShowThumbnails();
        }
    }

    private void MoveSelection(int by)
    {
        if (Browser.Entries.Count == 0)
        {
            return;
        }
        selected = Math.Clamp(selected + by, 0, Browser.Entries.Count - 1);
        if (selected < firstRow)
        {
            firstRow = selected;
        }
        else if (selected >= firstRow + RowsPerPage)
        {
            firstRow = selected - RowsPerPage + 1;
        }
        ShowRows();
    }

    private void Finish(string? path)
    {
        if (answer is not { } chosen)
        {
            return;
        }
        answer = null;
        pathField?.Blur();
        view?.SetActive(false);
        chosen(path);
    }

    private void ShowFolder()
    {
        firstRow = 0;
        selected = -1;
        if (pathField is not null && !pathField.IsFocused)
        {
            pathField.Value = Browser.CurrentFolder;
        }
        if (filterLabel is not null)
        {
            filterLabel.Value = "Show: " + Browser.Filter.Name;
        }
        ShowRows();
    }

    private void ShowRows()
    {
        if (card is null)
        {
            return;
        }
        var entries = Browser.Entries;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var index = firstRow + i;
            var visible = i < RowsPerPage && index < entries.Count;
            row.Root.SetActive(visible);
            if (!visible)
            {
                continue;
            }
            var entry = entries[index];
            row.Index = index;
            row.Name.Value = entry.Name;
            row.Detail.Value = entry.IsFolder ? "Folder" : SizeText(entry.Size);
            row.Back.Color = index == selected ? RowSelected : RowColor;
            row.Name.Color = index == selected ? new Color(0.08f, 0.08f, 0.1f, 1) : Ink;
            row.Detail.Color = index == selected ? new Color(0.15f, 0.15f, 0.18f, 1) : Muted;
            row.Thumb.Picture = null;
            row.Thumb.Owner.SetActive(Thumbnail is not null && !entry.IsFolder);
        }
        var shownTo = Math.Min(entries.Count, firstRow + RowsPerPage);
        pageLabel!.Value = entries.Count == 0
            ? (PickFolder ? "No sub-folders" : "Nothing to choose here")
            : $"{entries.Count} items, showing {firstRow + 1}-{shownTo}";
        problemLabel!.Value = Browser.Problem ?? "";
        ShowThumbnails();
    }

    private void ShowThumbnails()
    {
        if (Thumbnail is null)
        {
            return;
        }
        foreach (var row in rows)
        {
            if (row.Root.ActiveSelf && row.Thumb.Owner.ActiveSelf && row.Thumb.Picture is null && row.Index < Browser.Entries.Count)
            {
                row.Thumb.Picture = Thumbnail(Browser.Entries[row.Index].FullPath);
            }
        }
    }

    private static string SizeText(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => $"{bytes / 1024.0:0.#} KB",
        _ => $"{bytes / (1024.0 * 1024.0):0.#} MB",
    };

    private void Build()
    {
        if (card is not null)
        {
            RebuildLinks();
            return;
        }
        var scene = Owner.Scene;
        // The dialog's widgets hang from one child that comes and goes; the component itself stays live.
        view = scene.Create("View", Owner);
        view.AddComponent(new UiRect()).Stretch();
        var backdrop = scene.Create("Backdrop", view);
        backdrop.AddComponent(new UiRect()).Stretch();
        backdrop.AddComponent(new Image { Color = Backdrop });

        var height = 270 + RowsPerPage * (RowHeight + 4);
        card = scene.Create("Card", view);
        card.AddComponent(new UiRect()).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, height));
        card.AddComponent(new Image { Color = CardColor });

        titleLabel = Label(Place(card, "Title", new Vector2(0, 1), new Vector2(24, -14), new Vector2(600, 36), new Vector2(0, 1)), Title, 26, TextAlignment.MiddleLeft, Ink, bold: true);
        filterLabel = ButtonOn(Place(card, "Filter", new Vector2(1, 1), new Vector2(-24, -14), new Vector2(200, 36), new Vector2(1, 1)), "", ButtonColor, NextFilter, 18);

        var up = Place(card, "Up", new Vector2(0, 1), new Vector2(24, -60), new Vector2(80, 40), new Vector2(0, 1));
        ButtonOn(up, "Up", ButtonColor, Up, 18);
        var field = Place(card, "Path", new Vector2(0, 1), new Vector2(112, -60), new Vector2(664, 40), new Vector2(0, 1));
        field.AddComponent(new Image { Color = new Color(0.04f, 0.05f, 0.08f, 1) });
        pathField = field.AddComponent(new TextField { Placeholder = "Type a folder and press Enter", TextColor = Ink, PlaceholderColor = Muted });
        pathField.Label = Label(Fill(field, "Text", 8), "", 18, TextAlignment.MiddleLeft, Ink);
        pathField.OnSubmit.Add(text =>
        {
            pathField.Blur();
            OpenFolder(text);
        });
        ButtonOn(Place(card, "Go", new Vector2(1, 1), new Vector2(-24, -60), new Vector2(92, 40), new Vector2(1, 1)), "Go", ButtonColor, () => OpenFolder(pathField.Value), 18);

        linkBar = Place(card, "Links", new Vector2(0, 1), new Vector2(24, -108), new Vector2(852, 34), new Vector2(0, 1));
        RebuildLinks();

        var list = Place(card, "List", new Vector2(0, 1), new Vector2(24, -150), new Vector2(852, RowsPerPage * (RowHeight + 4)), new Vector2(0, 1));
        list.AddComponent(new Image { Color = new Color(0, 0, 0, 0.25f) });
        for (var i = 0; i < RowsPerPage; i++)
        {
            var root = Place(list, "Row " + i, new Vector2(0, 1), new Vector2(0, -i * (RowHeight + 4)), new Vector2(852, RowHeight), new Vector2(0, 1));
            var back = root.AddComponent(new Image { Color = RowColor });
            var button = root.AddComponent<Button>();
            var row = new Row(root, back, null!, null!, null!);
            button.OnClick.Add(() => Clicked(row));
            var thumb = Place(root, "Thumb", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(56, 40), new Vector2(0, 0.5f));
            row.Thumb = thumb.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
            var nameLeft = Thumbnail is not null ? 68 : 14;
            row.Name = Label(Place(root, "Name", new Vector2(0, 0.5f), new Vector2(nameLeft, 0), new Vector2(640 - nameLeft, RowHeight), new Vector2(0, 0.5f)), "", 19, TextAlignment.MiddleLeft, Ink);
            row.Detail = Label(Place(root, "Detail", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(180, RowHeight), new Vector2(1, 0.5f)), "", 16, TextAlignment.MiddleRight, Muted);
            rows.Add(row);
        }

        var bottom = new Vector2(0, 0);
        pageLabel = Label(Place(card, "Page", bottom, new Vector2(24, 72), new Vector2(420, 24), new Vector2(0, 0)), "", 16, TextAlignment.MiddleLeft, Muted);
        problemLabel = Label(Place(card, "Problem", bottom, new Vector2(24, 16), new Vector2(560, 34), new Vector2(0, 0)), "", 16, TextAlignment.MiddleLeft, Warning);
        problemLabel.Wrap = true;
        ButtonOn(Place(card, "Previous", new Vector2(1, 0), new Vector2(-92, 68), new Vector2(60, 30), new Vector2(1, 0)), "<", ButtonColor, () => Scroll(-RowsPerPage), 18);
        ButtonOn(Place(card, "Next", new Vector2(1, 0), new Vector2(-24, 68), new Vector2(60, 30), new Vector2(1, 0)), ">", ButtonColor, () => Scroll(RowsPerPage), 18);
        ButtonOn(Place(card, "Cancel", new Vector2(1, 0), new Vector2(-176, 16), new Vector2(140, 40), new Vector2(1, 0)), "Cancel", ButtonColor, Cancel, 20);
        ButtonOn(Place(card, "Choose", new Vector2(1, 0), new Vector2(-24, 16), new Vector2(140, 40), new Vector2(1, 0)), "Choose", GoColor, Choose, 20);
    }

    private void RebuildLinks()
    {
        if (linkBar is null)
        {
            return;
        }
        foreach (var child in linkBar.Transform.Children.ToArray())
        {
            Runtime.Destroy(child.Owner);
        }
        var x = 0f;
        foreach (var link in Browser.QuickLinks)
        {
            var width = Math.Clamp(24 + link.Name.Length * 10, 90, 200);
            var target = link.Path;
            ButtonOn(Place(linkBar, link.Name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 34), new Vector2(0, 0.5f)), link.Name, ButtonColor, () => OpenFolder(target), 16);
            x += width + 8;
        }
    }

    private void Clicked(Row row)
    {
        var index = row.Index;
        if (index < 0 || index >= Browser.Entries.Count)
        {
            return;
        }
        var path = Browser.Entries[index].FullPath;
        var now = Runtime.Clock.RealTime;
        var twice = lastClicked == path && now - lastClickTime < 0.45;
        lastClicked = path;
        lastClickTime = now;
        if (Browser.Entries[index].IsFolder || twice)
        {
            if (twice && !Browser.Entries[index].IsFolder)
            {
                selected = index;
            }
            Activate(index);
            return;
        }
        selected = index;
        ShowRows();
    }

    private SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2 pivot)
    {
        var obj = Owner.Scene.Create(name, parent);
        obj.AddComponent(new UiRect()).Place(anchor, offset, size, pivot);
        return obj;
    }

    private SceneObject Fill(SceneObject parent, string name, float margin)
    {
        var obj = Owner.Scene.Create(name, parent);
        obj.AddComponent(new UiRect()).Stretch(margin, 0, margin, 0);
        return obj;
    }

    private static Text Label(SceneObject obj, string value, float size, TextAlignment alignment, Color color, bool bold = false) =>
        obj.AddComponent(new Text { Value = value, FontSize = size, Alignment = alignment, Color = color, Bold = bold, Wrap = false });

    private Text ButtonOn(SceneObject obj, string caption, Color color, Action click, float size)
    {
        obj.AddComponent(new Image { Color = color });
        obj.AddComponent<Button>().OnClick.Add(click);
        return Label(Fill(obj, "Caption", 4), caption, size, TextAlignment.MiddleCenter, Ink, bold: true);
    }

    private sealed class Row(SceneObject root, Image back, Image thumb, Text name, Text detail)
    {
        public SceneObject Root { get; } = root;
        public Image Back { get; } = back;
        public Image Thumb { get; set; } = thumb;
        public Text Name { get; set; } = name;
        public Text Detail { get; set; } = detail;
        public int Index { get; set; } = -1;
    }
}
