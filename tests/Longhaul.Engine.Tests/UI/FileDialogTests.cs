/*
 * Drives a FileDialog over a real temporary folder, with queued input and direct calls. The
 * constructor fills the folder and Dispose removes it, so tests share no files. A test gets a
 * dialog from Dialog, calls Show with a callback that records the answer, then sends keys or
 * clicks and reads the dialog, its Browser and the recorded answer. Input queued in s.Next is
 * followed by s.Frame, which lets the runtime see it.
 */
using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public sealed class FileDialogTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("longhaul-dialog-");
    private readonly UiTestScene s = new();

    public FileDialogTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "Road trip"));
        // Twelve songs and one folder make the 13 items that the paging test counts, more than fit
        // on one page.
        for (var i = 1; i <= 12; i++)
        {
            File.WriteAllText(Path.Combine(root.FullName, $"Song {i}.mp3"), "x");
        }
        File.WriteAllText(Path.Combine(root.FullName, "Road trip", "Horn.mp3"), "x");
    }

    public void Dispose()
    {
        // The scene goes first, so the dialog is gone before the folder it lists is deleted.
        s.Dispose();
        root.Delete(true);
    }

    private FileDialog Dialog(bool folder = false)
    {
        var obj = s.Runtime.CreateObject("Dialog", s.CanvasObject);
        obj.AddComponent<UiRect>().Stretch();
        var dialog = obj.AddComponent<FileDialog>();
        dialog.PickFolder = folder;
        dialog.Browser.AddFilter("Music", ".mp3");
        dialog.Browser.SelectFilterFor(".mp3");
        s.Frame();
        return dialog;
    }

    private void Press(Key key)
    {
        s.Next.PressKey(key);
        s.Frame();
    }

    /// <summary>
    /// Looks the row up by its object name and takes the centre from its laid-out rectangle; First
    /// throws when there is no such row.
    /// </summary>
    private Vector2 RowCentre(FileDialog dialog, int row)
    {
        var rect = dialog.Owner.Transform.Children
            .SelectMany(Descendants).First(t => t.Owner.Name == "Row " + row).Owner.GetComponent<UiRect>()!;
        return rect.ScreenRect.Center;
    }

    private static IEnumerable<Transform> Descendants(Transform t) => new[] { t }.Concat(t.Children.SelectMany(Descendants));

    [Fact]
    public void KeyboardWalksIntoAFolderAndChoosesAFile()
    {
        var dialog = Dialog();
        // Cancelling answers null, so a non-null start value shows whether the callback ran.
        string? answer = "none";
        dialog.Show(p => answer = p, root.FullName);
        Assert.True(dialog.IsOpen);
        Assert.True(View(dialog).ActiveSelf);

        Press(Key.DownArrow); // "Road trip"
        Press(Key.Enter);
        Assert.Equal(Path.Combine(root.FullName, "Road trip"), dialog.Browser.CurrentFolder);
        Press(Key.Backspace);
        Assert.Equal(root.FullName, dialog.Browser.CurrentFolder);
        // The selection starts over after going up: the first press takes the folder in row 0, the
        // second Song 1.
        Press(Key.DownArrow);
        Press(Key.DownArrow); // Song 1
        Press(Key.Enter);

        Assert.Equal(Path.Combine(root.FullName, "Song 1.mp3"), answer);
        Assert.False(dialog.IsOpen);
        Assert.False(View(dialog).ActiveSelf);
    }

    [Fact]
    public void EscapeCancelsOnceAndAFolderDialogAnswersTheFolderListed()
    {
        var dialog = Dialog();
        var answers = new List<string?>();
        dialog.Show(answers.Add, root.FullName);
        Press(Key.Escape);
        Press(Key.Escape);
        // The callback runs once; the second Escape meets a closed dialog and adds nothing.
        Assert.Equal([null], answers);

        var folders = Dialog(folder: true);
        string? chosen = null;
        folders.Show(p => chosen = p, Path.Combine(root.FullName, "Road trip"));
        // No row has been picked, so the folder being listed is the answer.
        folders.Choose();
        Assert.Equal(Path.Combine(root.FullName, "Road trip"), chosen);
    }

    [Fact]
    public void ClickingAFileTwiceChoosesItAndPagesScroll()
    {
        var dialog = Dialog();
        string? answer = null;
        dialog.Show(p => answer = p, root.FullName);
        s.Frame();

        dialog.Scroll(dialog.RowsPerPage);
        // Scrolling stops once the last item is in view: items 6 to 13 are eight rows, so the list
        // stands 13 − 8 = 5 items down.
        Assert.Equal("13 items, showing 6-13", Find<Text>(dialog, "Page").Value);
        dialog.Scroll(-100);
        var second = RowCentre(dialog, 1); // Song 1
        s.MouseDown(second.X, second.Y);
        s.MouseUp(second.X, second.Y);
        // The first click only selects; the answer comes with the second click on the same row.
        Assert.Null(answer);
        Assert.Equal("Song 1.mp3", dialog.Selected?.Name);
        s.MouseDown(second.X, second.Y);
        s.MouseUp(second.X, second.Y);
        Assert.Equal(Path.Combine(root.FullName, "Song 1.mp3"), answer);
    }

    [Fact]
    public void TypingAPathOpensItWithoutChoosingAndKeysAreCapturedMeanwhile()
    {
        var dialog = Dialog(folder: true);
        string? answer = null;
        dialog.Show(p => answer = p, root.FullName);
        var field = Find<TextField>(dialog, "Path");
        var centre = field.GetComponent<UiRect>()!.ScreenRect.Center;
        s.MouseDown(centre.X, centre.Y);
        s.MouseUp(centre.X, centre.Y);
        Assert.True(field.IsFocused);
        Assert.True(s.Runtime.UI.KeyboardCaptured);

        field.Value = "";
        s.Next.AddText(Path.Combine(root.FullName, "Road tripX"));
        s.Next.PressKey(Key.W);
        s.Frame();
        // What the player types drives nothing else while the field has the keyboard.
        Assert.False(s.Runtime.Input.GetKeyDown(Key.W) || s.Runtime.Input.GetKey(Key.W));
        // With the field focused, Backspace takes off the stray X instead of moving to the parent
        // folder.
        Press(Key.Backspace);
        Press(Key.Escape); // gives the keyboard back, does not cancel the dialog
        Assert.True(dialog.IsOpen);
        field.Focus();
        // The typed path outlived the Escape, so Enter opens it, and the field gives up the
        // keyboard.
        Press(Key.Enter);

        Assert.Equal(Path.Combine(root.FullName, "Road trip"), dialog.Browser.CurrentFolder);
        Assert.False(s.Runtime.UI.KeyboardCaptured);
        Assert.Null(answer);
        Assert.True(dialog.IsOpen);

        dialog.OpenFolder(Path.Combine(root.FullName, "nope"));
        Assert.StartsWith("This folder does not exist", Find<Text>(dialog, "Problem").Value);
    }

    [Fact]
    public void DroppedFilesArriveForOneFrame()
    {
        s.Next.DropFile("/tmp/a.png");
        s.Next.DropFile("/tmp/b.jpg");
        s.Frame();
        Assert.Equal(["/tmp/a.png", "/tmp/b.jpg"], s.Runtime.Input.DroppedFiles);
        s.Frame();
        Assert.Empty(s.Runtime.Input.DroppedFiles);
    }

    private static SceneObject View(FileDialog dialog) => dialog.Owner.Transform.Children.Select(c => c.Owner).Single(o => o.Name == "View");

    /// <summary>
    /// Takes the component from the first object of that name, or else from its first direct child
    /// that has one; an unknown name makes First throw.
    /// </summary>
    private static T Find<T>(FileDialog dialog, string name) where T : class =>
        Descendants(dialog.Transform).Select(t => t.Owner).First(o => o.Name == name).GetComponent<T>()
        ?? Descendants(dialog.Transform).Select(t => t.Owner).First(o => o.Name == name).Transform.Children.Select(c => c.Owner.GetComponent<T>()).First(c => c is not null)!;
}
