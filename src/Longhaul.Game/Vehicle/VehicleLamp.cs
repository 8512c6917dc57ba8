using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// A vehicle's lamp set: the surfaces that light up (their material is swapped by the cab switches), the light
/// objects shown while a lamp is on, and the six lamp materials. The trip copies these at start.
/// </summary>
public sealed class VehicleLamp : Component
{
    /// <summary>Tail-lamp, headlamp and signal surfaces ("Lampu_Belakang", "Lampu_Depan", "Lampu_Reting_Kanan", "Lampu_Reting_Kiri").</summary>
    public MeshRenderer? LampuBelakang, LampuDepan, LampuRetingKanan, LampuRetingKiri;

    /// <summary>Second tail-lamp and signal surfaces, strobe lamp and strobe bar; "Dummy" stands in for a missing one.</summary>
    public MeshRenderer? LampuBelakangG, LampuRetingKananG, LampuRetingKiriG, StroboLamp, StroboList;

    /// <summary>The light objects: front light, rear light, high beam and the turn-signal light group.</summary>
    public SceneObject? LampuNyalaDepan, LampuNyalaBelakang, LampuJauh, Reting;

    /// <summary>The lamp materials: off, amber, red, white, strobe off, strobe on.</summary>
    public Material? LampuMati, LampuKuning, LampuMerah, LampuPutih, LampuStroboOff, LampuStroboOn;

    /// <summary>Every lamp starts off.</summary>
    protected override void OnCreate()
    {
        LampuNyalaDepan?.SetActive(false);
        LampuNyalaBelakang?.SetActive(false);
        LampuJauh?.SetActive(false);
        Reting?.SetActive(false);
    }

    /// <summary>Fills the lamp fields from the named parts of the scene (active objects only).</summary>
    public void Generate()
    {
        var objects = Runtime.Objects;
        LampuBelakang = RendererOf(objects.Find("Lampu_Belakang")) ?? LampuBelakang;
        LampuDepan = RendererOf(objects.Find("Lampu_Depan")) ?? LampuDepan;
        LampuRetingKanan = RendererOf(objects.Find("Lampu_Reting_Kanan")) ?? LampuRetingKanan;
        LampuRetingKiri = RendererOf(objects.Find("Lampu_Reting_Kiri")) ?? LampuRetingKiri;

        LampuBelakangG = PartOrDummy("LampuBelakangG");
        LampuRetingKananG = PartOrDummy("LampuRetingKananG");
        LampuRetingKiriG = PartOrDummy("LampuRetingKiriG");
        StroboLamp = PartOrDummy("StroboLamp");
        StroboList = PartOrDummy("StroboList");

        // The light objects stand just beyond the body's ends, for a vehicle at the origin facing +z.
        var length = GetComponent<BoxCollider>()?.Size.Z ?? 0;
        if (objects.Find("LampuDepan") is { } front)
        {
            LampuNyalaDepan = front;
            front.Transform.Position = new Vector3(0, 1, 0.2f + 0.5f * length);
        }
        if (objects.Find("LampuBelakang") is { } rear)
        {
            LampuNyalaBelakang = rear;
            rear.Transform.Position = new Vector3(0, 0.8f, -(0.1f + 0.5f * length));
        }
        if (objects.Find("LampuJauh") is { } far)
        {
            LampuJauh = far;
            far.Transform.Position = new Vector3(0, 1, 0.2f + 0.5f * length);
        }
        if (objects.Find("Reting") is { } signals)
        {
            Reting = signals;
        }
    }

    private MeshRenderer? PartOrDummy(string name) =>
        RendererOf(Runtime.Objects.Find(name) ?? Runtime.Objects.Find("Dummy"));

    private static MeshRenderer? RendererOf(SceneObject? obj) => obj?.GetComponent<MeshRenderer>();
}
