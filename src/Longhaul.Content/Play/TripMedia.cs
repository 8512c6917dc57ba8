/*
 * Build lays out the music row and wires it up: one AudioSource goes to an MP3Manager, whose text
 * fields are labels made here and whose methods are the click handlers. The folder button reads
 * the manager's FileDir text, opens the shared FileDialog from it and hands a chosen folder back
 * to the manager. BuildHelp then adds a panel that starts hidden, toggled by its own button, whose
 * other actions go to the GameManager.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;
using Longhaul.Game.Media;
using Longhaul.Game.Trip;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// The trip's music bar (the song's name; previous, play, pause, stop, next; the folder dialog) and its help panel
/// (the rescue for an advertisement and the maker's two pages), under the top bar.
/// </summary>
internal static class TripMedia
{
    /// <summary>
    /// Widgets.At uses the anchor as pivot too, so an offset from Top places a widget's top edge: y
    /// = -80 starts it 80 units below the root's top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1), Centre = new(0.5f);

    public static void Build(Scene scene, SceneObject root, GameManager game)
    {
        var bar = At(scene, "MusicBar", root, Top, new Vector2(-40, -80), new Vector2(640, 44));
        Panel(bar, Bar);
        var player = bar.AddComponent<AudioSource>();
        var music = bar.AddComponent(new MP3Manager { audioSource = player });
        // The rectangle is widened from 28 to 44 after creation; its pivot is on the left, so it
        // grows rightwards, from 20 to 64.
        Label(At(scene, "Note", bar, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(28, 40)), "MUSIC", 11, TextAlignment.MiddleCenter, Muted, bold: true)
            .Owner.GetComponent<UiRect>()!.SizeDelta = new Vector2(44, 40);
        music.FileName = Label(At(scene, "FileName", bar, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(200, 40)), "No song", 16, TextAlignment.MiddleLeft, Ink, bold: true);
        // These two texts hold values without being drawn; the folder button below reads FileDir
        // back.
        music.FilePath = Hidden(scene, bar, "FilePath");
        music.FileDir = Hidden(scene, bar, "FileDir");
        (string Name, string Caption, Action Click)[] buttons =
        [
            ("PreSong", "<<", music.PreSong),
            ("Play", "PLAY", music.Play),
            ("Pause", "||", music.Pause),
            ("Stop", "STOP", music.Stop),
            ("NextSong", ">>", music.NextSong),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Left edges step by 50 for buttons 46 wide, leaving gaps of 4: the first starts at
            // 284, the fifth spans 484 to 530, short of the folder button's left edge at 548.
            Button(At(scene, buttons[i].Name, bar, new Vector2(0, 0.5f), new Vector2(284 + i * 50, 0), new Vector2(46, 36)), buttons[i].Caption, Neutral, buttons[i].Click, 13);
        }
        var message = At(scene, "MusicMessage", root, Top, new Vector2(-40, -112), new Vector2(640, 22));
        music.message = Label(message, "", 14, TextAlignment.MiddleCenter, new Color(1f, 0.78f, 0.45f, 1));

        var dialogHolder = Fill(scene, "MusicFolderDialog", root);
        var dialog = dialogHolder.AddComponent(new FileDialog { Title = "Choose your music folder", PickFolder = true });
        dialogHolder.AddComponent(new BrowserMP3 { dialog = dialog });
        Button(At(scene, "Folder", bar, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(84, 36)), "Folder", Neutral, () =>
        {
            Longhaul.Game.SndPlayer.playClick();
            // Read at each click, not at build time, so the dialog starts from the folder held at
            // that moment; an empty text is passed as null.
            var from = music.FileDir.Value;
            dialog.Show(chosen =>
            {
                // A null result leaves the current folder and song as they are.
                if (chosen is not null)
                {
                    music.ChooseFolder(chosen);
                }
            }, from.Length > 0 ? from : null, KnownFolders.Music);
        }, 15);

        BuildHelp(scene, root, game);
    }

    private static Text Hidden(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.Create(name, parent);
        obj.AddComponent<UiRect>();
        var text = obj.AddComponent<Text>();
        obj.SetActive(false);
        return text;
    }

    private static void BuildHelp(Scene scene, SceneObject root, GameManager game)
    {
        var panel = At(scene, "PanelHelp", root, Centre, Vector2.Zero, new Vector2(560, 260));
        Panel(panel, Card);
        // The anchors span the panel's width, so the -40 is relative to it: 560 - 40 = 520 wide.
        // The height is a plain 40, as both anchors lie on the top edge.
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 40)),
            "Stuck on the road?", 28, TextAlignment.MiddleCenter, Accent, bold: true);
        // Label turns wrapping off, so it has to be switched on afterwards.
        Label(Rect(scene, "Body", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(-40, 30)),
            "Watch an advertisement and a tow truck sets you back at this area's rescue point.", 16, TextAlignment.MiddleCenter, Muted).Wrap = true;
        Button(At(scene, "TombolTeleport", panel, new Vector2(0.5f, 0), new Vector2(-130, 86), new Vector2(240, 54)), "Rescue (advert)", Go, () =>
        {
            // The panel closes before the rescue is requested, whatever comes of that request.
            panel.SetActive(false);
            game.TombolTeleport();
        }, 18);
        Button(At(scene, "Close", panel, new Vector2(0.5f, 0), new Vector2(130, 86), new Vector2(240, 54)), "Back to driving", Neutral, () => panel.SetActive(false), 18);
        Button(At(scene, "TombolInstagram", panel, new Vector2(0.5f, 0), new Vector2(-130, 26), new Vector2(240, 40)), "Our photos", new Color(0.16f, 0.18f, 0.24f, 1), game.TombolInstagram, 15);
        Button(At(scene, "TombolYoutube", panel, new Vector2(0.5f, 0), new Vector2(130, 26), new Vector2(240, 40)), "Our videos", new Color(0.16f, 0.18f, 0.24f, 1), game.TombolYoutube, 15);
        panel.SetActive(false);

        // Spans x from 285 to 375 about the centre, just right of the music bar, which ends at -40
        // + 320 = 280.
        Button(At(scene, "ButtonHelp", root, Top, new Vector2(330, -80), new Vector2(90, 44)), "Help", Neutral, () =>
        {
            Longhaul.Game.SndPlayer.playClick();
            panel.SetActive(!panel.ActiveSelf);
        }, 17);
    }
}
