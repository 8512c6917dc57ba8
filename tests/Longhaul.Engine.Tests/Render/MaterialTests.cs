/*
 * Checks that renderers hold a material by reference until one of them reads Material, which swaps
 * in a copy of its own, and that named properties, keywords and texture pixels read back as they
 * were set. The sharing tests need a runtime because they go through MeshRenderer components; the
 * others work on bare Material and Texture objects.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class MaterialTests
{
    [Fact]
    public void Shared_material_changes_show_on_every_renderer_that_holds_it()
    {
        using var rt = RenderTestScene.Make();
        var shared = Material.Colored(Color.Red, "Body");
        var a = rt.CreateObject("A").AddComponent<MeshRenderer>();
        var b = rt.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        a.SharedMaterial!.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
    }

    [Fact]
    public void Reading_material_copies_once_and_leaves_the_shared_one_alone()
    {
        using var rt = RenderTestScene.Make();
        var shared = Material.Colored(Color.Red, "Body");
        shared.SetFloat("_Glossiness", 0.5f);
        var a = rt.CreateObject("A").AddComponent<MeshRenderer>();
        var b = rt.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This has to be asked before Material is read, because the read itself makes the copy.
        Assert.False(a.HasOwnMaterial);
        var own = a.Material;
        own.Color = Color.Green;

        Assert.True(a.HasOwnMaterial);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // From now on SharedMaterial gives the copy as well, so a change through either property
        // reaches this renderer only, while b keeps the red one.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(0.5f, own.GetFloat("_Glossiness"));
        Assert.Equal("Body (Instance)", own.Name);

        // Assigning a shared material again drops the copy; the next read copies anew.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Named_properties_and_emission()
    {
        var m = new Material("Lamp");
        var tex = new Texture(2, 2, Color.White);
        m.SetColor("_TintColor", Color.Yellow);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetTexture("_Mask", tex);
        m.EmissionColor = new Color(2, 2, 0);
        m.EnableKeyword("_EMISSION");
        // Taken after the other setters, so the later comparison proves that assigning MainTexture
        // alone raises the version.
        var v = m.Version;
        m.MainTexture = tex;

        Assert.True(m.Version > v);
        Assert.Equal(Color.Yellow, m.GetColor("_TintColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        Assert.Same(tex, m.GetTexture("_Mask"));
        // MainTexture is no separate slot: it can also be read by its property name.
        Assert.Same(tex, m.GetTexture(Material.MainTextureProperty));
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.True(m.HasProperty("_Wind"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(Shaders.Lit, m.Shader);
    }

    [Fact]
    public void A_texture_keeps_rows_from_the_bottom()
    {
        // Three rows run from the first colour to the last: y = 0 is black, y = 2 white. With a
        // width of 1 the only valid x is 0, so x = 1 is refused.
        var t = Texture.VerticalGradient(1, 3, Color.Black, Color.White);
        Assert.Equal(Color.Black, t.GetPixel(0, 0));
        Assert.Equal(Color.White, t.GetPixel(0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(1, 0));
    }
}
