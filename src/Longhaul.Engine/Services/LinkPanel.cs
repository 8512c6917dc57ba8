using System.Numerics;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Services;

/// <summary>
/// Shows an address that could not be opened in a browser, over everything, with a button that copies it to the
/// clipboard and one that closes the panel. Made once per run by <see cref="For"/>; it answers <see cref="Links.CannotOpen"/>.
/// </summary>
public sealed class LinkPanel : Component
{
    private SceneObject? card;
    private Text? address;
    private Text? copied;

    /// <summary>The address shown, or null while the panel is closed.</summary>
    public string? Shown { get; private set; }

    /// <summary>Makes the run's panel and lets <paramref name="links"/> show addresses in it.</summary>
    public static LinkPanel For(Runtime runtime, Links links)
    {
        var root = runtime.Scenes.Persistent.Create("Link panel");
        root.AddComponent<Canvas>().SortOrder = 29000;
        var panel = root.AddComponent<LinkPanel>();
        links.CannotOpen += panel.Show;
        return panel;
    }

    /// <summary>Shows an address.</summary>
    public void Show(string text)
    {
        Build();
        Shown = text;
        address!.Value = text;
        copied!.Value = "No browser could open this page. Copy the address and open it yourself.";
        card!.SetActive(true);
    }

    /// <summary>Copies the address shown to the clipboard.</summary>
    public void Copy()
    {
        if (Shown is null)
        {
            return;
        }
        var clipboard = Runtime.Services.Get<Clipboard>();
        copied!.Value = clipboard?.Copy(Shown) == true ? "Copied to the clipboard." : "There is no clipboard here; select the address above.";
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        Shown = null;
        card?.SetActive(false);
    }

    private void Build()
    {
        if (card is not null)
        {
            return;
        }
        var scene = Owner.Scene;
        SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var o = scene.Create(name, parent);
            o.AddComponent(new UiRect()).Place(anchor, offset, size, anchor);
            return o;
        }
        card = scene.Create("Card", Owner);
        card.AddComponent(new UiRect()).Stretch();
        card.AddComponent(new Image { Color = new Color(0, 0, 0, 0.6f) });
        var box = Place(card, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 220));
        box.AddComponent(new Image { Color = new Color(0.10f, 0.12f, 0.18f, 1) });
        var top = new Vector2(0.5f, 1);
        Place(box, "Title", top, new Vector2(0, -18), new Vector2(680, 36))
            .AddComponent(new Text { Value = "Open this page", FontSize = 26, Bold = true, Color = new Color(0.98f, 0.72f, 0.10f, 1), Alignment = TextAlignment.MiddleCenter, Wrap = false });
        address = Place(box, "Address", top, new Vector2(0, -62), new Vector2(680, 32))
            .AddComponent(new Text { FontSize = 20, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Wrap = false });
        copied = Place(box, "Note", top, new Vector2(0, -100), new Vector2(680, 26))
            .AddComponent(new Text { FontSize = 16, Color = new Color(0.75f, 0.78f, 0.86f, 1), Alignment = TextAlignment.MiddleCenter, Wrap = false });
        Button(Place(box, "Copy", new Vector2(0.5f, 0), new Vector2(-120, 20), new Vector2(220, 48)), "Copy address", Copy);
        Button(Place(box, "Close", new Vector2(0.5f, 0), new Vector2(120, 20), new Vector2(220, 48)), "Close", Close);
        card.SetActive(false);

        void Button(SceneObject at, string caption, Action click)
        {
            at.AddComponent(new Image { Color = new Color(0.24f, 0.29f, 0.38f, 1) });
            at.AddComponent<Button>().OnClick.Add(click);
            var label = scene.Create("Caption", at);
            label.AddComponent(new UiRect()).Stretch();
            label.AddComponent(new Text { Value = caption, FontSize = 20, Bold = true, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Wrap = false });
        }
    }
}
