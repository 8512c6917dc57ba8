using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Demo;

/// <summary>
/// The interface of the demonstration scene: a translucent panel in the lower-left corner with a title, a horn
/// button that plays a one-shot, and a slider that sets the windmill's animation speed; and the minimap camera's
/// picture in a frame in the upper-right corner.
/// </summary>
public static class DemoUi
{
    /// <summary>Name of the horn button's object.</summary>
    public const string HornButtonName = "Horn Button";

    /// <summary>Name of the panel's object.</summary>
    public const string PanelName = "Demo Panel";

    /// <summary>Colour of the horn button (opaque, so it shows as it is).</summary>
    public static readonly Color HornButtonColor = new(0.86f, 0.2f, 0.16f);

    /// <summary>Colour of the panel behind the widgets.</summary>
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.8f);

    /// <summary>Name of the minimap frame's object.</summary>
    public const string MinimapFrameName = "Minimap Frame";

    /// <summary>Builds the canvas and its widgets; the slider drives <paramref name="windmill"/>'s speed, the frame shows <paramref name="minimap"/>.</summary>
    public static void Build(Scene scene, Animator? windmill, RenderTexture? minimap)
    {
        var canvasObject = scene.Create("Demo UI");
        canvasObject.AddComponent<Canvas>();

        if (minimap is not null)
        {
            var f = DemoScenes.OverlayFrame;
            var frame = scene.Create(MinimapFrameName, canvasObject);
            frame.AddComponent<UiRect>().Place(Vector2.One, new Vector2(-(1280 - f.XMax), -(720 - f.YMax)), new Vector2(f.Width, f.Height));
            frame.AddComponent<Image>().Color = DemoScenes.OverlayFrameColor;
            var picture = scene.Create("Minimap Picture", frame);
            picture.AddComponent<UiRect>().Stretch(8, 8, 8, 8);
            var image = picture.AddComponent<Image>();
            image.Picture = minimap;
            image.RaycastTarget = false;
        }

        var panel = scene.Create(PanelName, canvasObject);
        panel.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(16, 16), new Vector2(300, 164), pivot: Vector2.Zero);
        panel.AddComponent<Image>().Color = PanelColor;
        panel.AddComponent<CanvasGroup>();

        var title = scene.Create("Title", panel);
        title.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(14, -10), new Vector2(272, 30), pivot: new Vector2(0, 1));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Longhaul demo";
        titleText.FontSize = 22;
        titleText.Color = Color.White;

        var horn = AudioTones.Horn();
        var speaker = panel.AddComponent<AudioSource>();
        var button = scene.Create(HornButtonName, panel);
        button.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(14, 14), new Vector2(120, 44), pivot: Vector2.Zero);
        button.AddComponent<Image>().Color = HornButtonColor;
        button.AddComponent<Button>().OnClick.Add(() => speaker.PlayOneShot(horn));
        var label = scene.Create("Label", button);
        label.AddComponent<UiRect>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Horn";
        labelText.FontSize = 20;
        labelText.Alignment = TextAlignment.MiddleCenter;
        labelText.Color = Color.White;

        var speedLabel = scene.Create("Speed Label", panel);
        speedLabel.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(14, -48), new Vector2(272, 24), pivot: new Vector2(0, 1));
        var speedText = speedLabel.AddComponent<Text>();
        speedText.Value = "Windmill speed";
        speedText.FontSize = 16;
        speedText.Color = new Color(0.85f, 0.88f, 0.92f);

        var bar = scene.Create("Speed Slider", panel);
        bar.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(14, -78), new Vector2(272, 14), pivot: new Vector2(0, 1));
        bar.AddComponent<Image>().Color = new Color(0.25f, 0.28f, 0.34f);
        var fillArea = scene.Create("Fill Area", bar);
        fillArea.AddComponent<UiRect>().Stretch();
        var fill = scene.Create("Fill", fillArea);
        var fillRect = fill.AddComponent<UiRect>();
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = new Color(0.95f, 0.8f, 0.1f);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = 0;
        slider.MaxValue = 3;
        slider.Value = windmill?.Speed ?? 1f;
        if (windmill is not null)
        {
            slider.OnValueChanged.Add(v => windmill.Speed = v);
        }
    }
}
