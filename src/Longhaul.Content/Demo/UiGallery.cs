using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Demo;

/// <summary>
/// "UiGallery": one screen of every kind of interface element the window draws (fills of each kind, a turned and
/// a textured picture, texts in each alignment, a slider, a colour picker, faded groups), for looking at the drawer.
/// </summary>
public static class UiGallery
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "UiGallery";

    /// <summary>A picture file that does not exist, shown to check the placeholder.</summary>
    public const string MissingPictureFile = "Pictures/NoSuchPicture.png";

    /// <summary>Registers the scene.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.16f, 0.17f, 0.2f);
        cam.Owner.Tag = Camera.MainCameraTag;

        Media.InterfaceSounds.Add(scene);
        var canvas = scene.Create("Gallery UI");
        canvas.AddComponent<Canvas>();

        Image Box(string name, float x, float y, float w, float h, Color color, SceneObject? parent = null)
        {
            var o = scene.Create(name, parent ?? canvas);
            o.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), pivot: new Vector2(0, 1));
            var image = o.AddComponent<Image>();
            image.Color = color;
            return image;
        }

        Text Label(string name, string value, float x, float y, float w, float h, TextAlignment align = TextAlignment.UpperLeft, float size = 16)
        {
            var o = scene.Create(name, canvas);
            o.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), pivot: new Vector2(0, 1));
            var t = o.AddComponent<Text>();
            t.Value = value;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = Color.White;
            return t;
        }

        // Row 1: fills at 0.65, from each method's first origin.
        var fills = new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial90, FillMethod.Radial180, FillMethod.Radial360 };
        for (var i = 0; i < fills.Length; i++)
        {
            Box("Back " + fills[i], 30 + i * 150, 40, 120, 120, new Color(0.3f, 0.3f, 0.35f));
            var f = Box("Fill " + fills[i], 30 + i * 150, 40, 120, 120, new Color(0.95f, 0.6f, 0.1f));
            f.FillMethod = fills[i];
            f.FillAmount = 0.65f;
            Label("Name " + fills[i], fills[i].ToString(), 30 + i * 150, 165, 120, 20, TextAlignment.UpperCenter, 14);
        }

        // A textured picture, the same turned by 30°, and a picture with its proportions kept in a wide box.
        var checker = Texture.Checker(64, 64, 8, new Color(0.9f, 0.9f, 0.9f), new Color(0.2f, 0.5f, 0.9f));
        Box("Picture", 800, 40, 120, 120, Color.White).Picture = checker;
        var turned = Box("Turned", 950, 40, 120, 120, Color.White);
        turned.Picture = checker;
        turned.Owner.GetComponent<UiRect>()!.Rotation = 30;
        var kept = Box("Kept", 1100, 40, 160, 120, new Color(1, 0.8f, 0.8f));
        kept.Picture = Texture.Checker(64, 32, 8, Color.White, new Color(0.8f, 0.2f, 0.2f));
        kept.PreserveAspect = true;

        // Row 2: the nine text alignments in one box each.
        var alignments = Enum.GetValues<TextAlignment>();
        for (var i = 0; i < alignments.Length; i++)
        {
            float x = 30 + i % 3 * 130, y = 210 + i / 3 * 70;
            Box("Text Back " + i, x, y, 120, 60, new Color(0.22f, 0.25f, 0.32f));
            Label("Text " + i, alignments[i].ToString(), x + 4, y + 4, 112, 52, alignments[i], 13);
        }
        Label("Wrapped", "A long line of words wraps inside its box instead of running past its edge.", 440, 210, 200, 80, TextAlignment.UpperLeft, 16);

        // Faded groups: 1, 0.5 and 0.5 × 0.5.
        var outer = Box("Group Outer", 680, 210, 260, 200, new Color(0.2f, 0.7f, 0.3f));
        var g1 = outer.Owner.AddComponent<CanvasGroup>();
        g1.Alpha = 0.5f;
        var inner = Box("Group Inner", 20, 20, 140, 120, new Color(0.2f, 0.7f, 0.3f), outer.Owner);
        inner.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // A colour picker and a slider.
        var pickerObject = scene.Create("Picker", canvas);
        pickerObject.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(980, -210), new Vector2(260, 200), pivot: new Vector2(0, 1));
        pickerObject.AddComponent<ColorPicker>().SetColorWithoutNotify(new Color(0.2f, 0.6f, 0.9f));

        var bar = Box("Slider", 30, 440, 400, 16, new Color(0.25f, 0.28f, 0.34f));
        var fillArea = scene.Create("Fill Area", bar.Owner);
        fillArea.AddComponent<UiRect>().Stretch();
        var fill = scene.Create("Fill", fillArea);
        var fillRect = fill.AddComponent<UiRect>();
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = new Color(0.95f, 0.8f, 0.1f);
        var slider = bar.Owner.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Value = 0.3f;

        // A button under a non-interactable group shows its disabled tint.
        var disabled = Box("Disabled Button", 30, 480, 160, 44, new Color(0.86f, 0.2f, 0.16f));
        disabled.Owner.AddComponent<Button>();
        disabled.Owner.AddComponent<CanvasGroup>().Interactable = false;
        Box("Enabled Button", 210, 480, 160, 44, new Color(0.86f, 0.2f, 0.16f)).Owner.AddComponent<Button>();

        // A picture whose file is not there: the window shows magenta in its place and logs the file's name.
        Box("Missing Picture", 400, 480, 80, 80, Color.White).Picture = Texture.FromFile(MissingPictureFile);
        Label("Missing Label", "Missing file", 490, 505, 160, 30, TextAlignment.MiddleLeft, 14);
    }
}
