using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// Builders for the driving screen's controls, for the scene that lays out the driving screen. Each takes
/// the canvas object (or a panel under it) to build under and returns what it built:
/// <list type="bullet">
/// <item><see cref="BuildWheelPanel"/>: the "Setir" mode's panel ("KontrolSetir"): the wheel picture in the
/// lower-left corner, with its transparency group and pointer receiver, and the <see cref="Setir"/> on the panel.</item>
/// <item><see cref="BuildButtonPanel"/>: the "Tombol" mode's panel ("KontrolTombol"): left and right steering
/// buttons in the lower-left corner, pressing −1 / +1 and releasing 0 through <see cref="GameInput.VehicleSteer"/>.</item>
/// <item><see cref="BuildPedals"/>: accelerator, brake and handbrake buttons in the lower-right corner, 1 when held, 0 when released.</item>
/// <item><see cref="BuildDesktopControls"/>: the keyboard and gamepad driver with its F1 help overlay (hidden at start).</item>
/// </list>
/// Sizes are canvas units at the 1280 × 720 reference resolution.
/// </summary>
public static class DrivingControlsUi
{
    /// <summary>The steering wheel panel; <paramref name="panel"/> receives the <see cref="Setir"/>.</summary>
    public static Setir BuildWheelPanel(SceneObject parent, out SceneObject panel)
    {
        var runtime = parent.Runtime;
        panel = parent.Scene.Create("KontrolSetir", parent);
        panel.AddComponent<UiRect>().Stretch();
        var picture = parent.Scene.Create("SetirGambar", panel);
        // The pivot is the wheel's centre: the picture turns about it and the wheel measures finger angles from it.
        picture.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(40 + 130, 40 + 130), new Vector2(260, 260), new Vector2(0.5f, 0.5f));
        var image = picture.AddComponent(new Image { Picture = runtime.Assets.GetOrAdd("UI/SteeringWheel", WheelPicture) });
        picture.AddComponent<CanvasGroup>();
        picture.AddComponent<PointerEventReceiver>();
        return panel.AddComponent(new Setir { setir = image });
    }

    /// <summary>The steering-button panel.</summary>
    public static SceneObject BuildButtonPanel(SceneObject parent)
    {
        var panel = parent.Scene.Create("KontrolTombol", parent);
        panel.AddComponent<UiRect>().Stretch();
        HeldButton(panel, "TombolKiri", new Vector2(0, 0), new Vector2(40, 40), "<", GameInput.VehicleSteer, -1);
        HeldButton(panel, "TombolKanan", new Vector2(0, 0), new Vector2(220, 40), ">", GameInput.VehicleSteer, 1);
        return panel;
    }

    /// <summary>Accelerator, brake and handbrake; returns the panel holding them.</summary>
    public static SceneObject BuildPedals(SceneObject parent)
    {
        var panel = parent.Scene.Create("Pedal", parent);
        panel.AddComponent<UiRect>().Stretch();
        HeldButton(panel, "TombolGas", new Vector2(1, 0), new Vector2(-40, 40), "GAS", GameInput.VehicleAccel, 1, tall: true);
        HeldButton(panel, "TombolRem", new Vector2(1, 0), new Vector2(-200, 40), "BRAKE", GameInput.VehicleBrake, 1, tall: true);
        HeldButton(panel, "TombolHandrem", new Vector2(1, 0), new Vector2(-360, 40), "P", GameInput.VehicleHandbrake, 1);
        return panel;
    }

    /// <summary>The keyboard and gamepad driver, turning <paramref name="wheel"/> in the wheel mode, with its help overlay.</summary>
    public static DesktopControls BuildDesktopControls(SceneObject parent, Setir? wheel)
    {
        var help = parent.Scene.Create("BantuanKontrol", parent);
        help.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 324));
        help.AddComponent(new Image { Color = new Color(0, 0, 0, 0.75f), RaycastTarget = false });
        var title = parent.Scene.Create("BantuanJudul", help);
        title.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(24, -16), new Vector2(812, 30));
        title.AddComponent(new Text { Value = "Controls   (F1 to hide)", FontSize = 22, Bold = true, Color = new Color(1f, 0.72f, 0.2f) });
        var text = parent.Scene.Create("BantuanTeks", help);
        text.AddComponent<UiRect>().Stretch(24, 16, 24, 56);
        text.AddComponent(new Text
        {
            Value = "W / Up  accelerate       S / Down  brake       Space  handbrake\n"
                + "A D / Left Right  steer: the wheel, the buttons or the tilt\n"
                + "1 2 3 4  gear P R N D     Page Up / Down  gear up / down     B  parking brake\n"
                + "L  lamps   K  high beam (held)   Q / E  left / right signal   Z  hazard   X  strobe\n"
                + "H  horn (held)   J  air horn   I  wipers   O / U  left / right door   Y  hatch   T  boot\n"
                + "R  fill the tank     C  next camera     Mouse wheel  zoom the orbit camera\n"
                + "N  hurry the clock (held)   M  mirrors in the chase view   , / .  look out of the left / right window\n"
                + "Mouse drag  turn the on-screen wheel, swing the orbit camera\n"
                + "Pad  stick steers, RT accelerates, LT brakes, A handbrake, View camera,\n"
                + "     Y horn, B lamps, D-pad up high beam, D-pad left / right signals, LB / RB gears",
            FontSize = 18,
            Color = Color.White,
        });
        help.SetActive(false);
        return parent.AddComponent(new DesktopControls { wheel = wheel, helpOverlay = help });
    }

    private static Button HeldButton(SceneObject panel, string name, Vector2 anchor, Vector2 offset, string label, Action<float> handler, float amount, bool tall = false)
    {
        var obj = panel.Scene.Create(name, panel);
        obj.AddComponent<UiRect>().Place(anchor, offset, tall ? new Vector2(130, 200) : new Vector2(140, 140));
        obj.AddComponent(new Image { Color = new Color(1, 1, 1, 0.55f), Picture = panel.Runtime.Assets.GetOrAdd("UI/RoundButton", ButtonPicture) });
        var button = obj.AddComponent<Button>();
        button.OnPress.Add(() => handler(amount));
        button.OnRelease.Add(() => handler(0));
        var caption = panel.Scene.Create(name + "_Teks", obj);
        caption.AddComponent<UiRect>().Stretch();
        caption.AddComponent(new Text { Value = label, FontSize = 34, Bold = true, Alignment = TextAlignment.MiddleCenter, Color = new Color(0.1f, 0.1f, 0.12f) });
        return button;
    }

    private static Texture WheelPicture() => Texture.Generate(256, 256, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        var r = p.Length();
        var rim = r is > 0.78f and < 0.98f;
        var hub = r < 0.22f;
        var spoke = r < 0.8f && ((MathF.Abs(p.Y) < 0.08f) || (p.Y < 0 && MathF.Abs(p.X) < 0.08f));
        var mark = rim && p.Y > 0.75f && MathF.Abs(p.X) < 0.12f;
        if (mark)
        {
            return new Color(0.95f, 0.55f, 0.1f);
        }
        return rim || hub || spoke ? new Color(0.12f, 0.12f, 0.13f, 1) : Color.Clear;
    });

    private static Texture ButtonPicture() => Texture.Generate(128, 128, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
        var r = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        return r < 0.96f ? new Color(0.95f, 0.95f, 0.97f, 1) : Color.Clear;
    });
}
