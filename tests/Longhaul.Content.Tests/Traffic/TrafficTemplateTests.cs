/*
 * Checks the traffic car templates and the livery pictures they wear, each test in a runtime of
 * its own. Registering the templates returns an array ordered by size, and the tests instantiate
 * copies from it to inspect their parts. Liveries are loaded by name from the runtime's assets,
 * and a car picks one in the first frame after it is created. Copies share meshes and materials
 * except for the livery material, which has to stay separate so that one car's picture does not
 * repaint another.
 */
using System.Numerics;
using Longhaul.Content.Traffic;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Traffic;

namespace Longhaul.Content.Tests.Traffic;

public sealed class TrafficTemplateTests
{
    [Fact]
    public void Twenty_templates_from_small_to_large_each_a_complete_traffic_car()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        var templates = TrafficTemplates.Register(runtime);
        Assert.Equal(20, templates.Length);
        var lengths = new List<float>();
        for (var i = 0; i < templates.Length; i++)
        {
            // Copies are set 30 apart along X so that they do not stand inside one another.
            var car = runtime.Instantiate(templates[i], new Vector3(i * 30, 0, 0), Quaternion.Identity);
            Assert.Equal("Car", car.Tag);
            Assert.Equal(TrafficTemplates.TrafficLayer, car.Layer);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.NotNull(car.GetComponent<CarController>());
            var box = car.GetComponent<BoxCollider>()!;
            lengths.Add(box.Size.Z);
            var wheels = car.GetComponent<WheelHolder>()!.Wheels;
            // Local Z runs along the car, so there must be wheels both ahead of and behind its
            // origin.
            Assert.Contains(wheels, w => w.LocalPosition.Z > 0);
            Assert.Contains(wheels, w => w.LocalPosition.Z < 0);
            Assert.NotNull(car.GetComponent<hornSensor>()!.horn?.Clip);
            // The livery goes on a material of this copy alone.
            var livery = car.GetComponent<RandomTextureAI>()!.vehicleMaterial!;
            // The material must be in use by a renderer of this copy, or a livery put on it would
            // not be seen.
            Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == livery);
            Assert.True(car.GetComponentsInChildren<MeshRenderer>().Count(r => r.Owner.Name == "Spin") >= 4);
        }
        // The small cars first, the bus, coach and lorry last; the lorry's trailer is its own body part, tagged.
        Assert.True(lengths.Take(5).Max() < lengths.Skip(17).Min());
        // Index 19 is the last template, the only one checked for a trailer.
        var lorry = runtime.Instantiate(templates[19], new Vector3(0, 0, 100), Quaternion.Identity);
        var trailer = lorry.Transform.Find("Trailer")!.Owner;
        // A frame runs before the trailer's collider is asked for its body, which must be the
        // lorry's: the two move as one rigid body.
        runtime.RunFrame(1f / 60);
        Assert.Equal("Trailer", trailer.Tag);
        Assert.Same(lorry.GetComponent<Rigidbody>(), trailer.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Copies share their meshes and every material but the livery.
        var a = runtime.Instantiate(templates[4], Vector3.Zero, Quaternion.Identity);
        var b = runtime.Instantiate(templates[4], Vector3.One, Quaternion.Identity);
        Assert.Same(a.Transform.Find("Details")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial, b.Transform.Find("Details")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(a.Transform.Find("Body")!.Owner.GetComponent<MeshRenderer>()!.Mesh, b.Transform.Find("Body")!.Owner.GetComponent<MeshRenderer>()!.Mesh);
        // Compared before any frame has run, so the separate material has to exist from
        // instantiation.
        Assert.NotSame(a.GetComponent<RandomTextureAI>()!.vehicleMaterial, b.GetComponent<RandomTextureAI>()!.vehicleMaterial);
    }

    [Fact]
    public void The_ninety_four_liveries_are_pictures_by_name_and_no_two_alike()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true });
        Liveries.Register(runtime);
        var hashes = new HashSet<string>();
        for (var n = 0; n < RandomTextureAI.LiveryCount; n++)
        {
            var picture = runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(n));
            Assert.NotNull(picture);
            // A second load must return the same object, which shows both that the name has the
            // form Livery-n and that pictures are kept, not drawn again.
            Assert.Same(picture, runtime.Assets.Load<Texture>("Livery/Livery-" + n));
            // Hashing the pixel bytes lets a set find duplicates: two equal pictures would leave
            // fewer entries than LiveryCount.
            hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(picture!.Pixels!)));
            // The top strip is plain paint, which the roof and the ends of a body show.
            Assert.Equal(picture.GetPixel(10, Liveries.Height - 3), picture.GetPixel(Liveries.Width - 10, Liveries.Height - 6));
        }
        Assert.Equal(RandomTextureAI.LiveryCount, hashes.Count);
        // Numbers run from 0 to 93, so 94 is the first past the end. That and a name without a
        // number must give null, not an exception.
        Assert.Null(runtime.Assets.Load<Texture>("Livery/Livery-94"));
        Assert.Null(runtime.Assets.Load<Texture>("Livery/Livery-x"));
        // Many colours: at least a dozen different base paints among them.
        Assert.True(Enumerable.Range(0, 94).Select(n => runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(n))!.GetPixel(5, Liveries.Height - 2)).Distinct().Count() >= 12);
    }

    [Fact]
    public void A_car_draws_its_livery_when_it_starts()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 4 });
        var templates = TrafficTemplates.Register(runtime);
        var car = runtime.Instantiate(templates[0], Vector3.Zero, Quaternion.Identity);
        // The livery is chosen during this frame, not at instantiation, so the checks have to
        // follow it.
        runtime.RunFrame(1f / 60);
        var livery = car.GetComponent<RandomTextureAI>()!;
        Assert.InRange(livery.Livery, 0, 93);
        // The number and the picture must agree, and the texture is the shared asset itself, not a
        // copy.
        Assert.Same(runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(livery.Livery)), livery.vehicleMaterial!.MainTexture);
    }
}
