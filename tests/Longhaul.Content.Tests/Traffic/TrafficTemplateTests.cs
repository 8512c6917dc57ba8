/*
 * Checks the traffic car templates, the lamp glow their detail parts share, and the numbered
 * livery pictures. Each test builds its own runtime and registers the templates or liveries on it
 * before creating cars or loading pictures. The cars are examined as instantiated copies, because
 * sharing matters: copies have meshes and the detail material in common, while each has a livery
 * material of its own. The lamp test reads the glow map through the mesh coordinates, then changes
 * the sun's intensity and watches the shared material's emission follow.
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
            // The copies stand 30 units apart along x, so they do not overlap.
            var car = runtime.Instantiate(templates[i], new Vector3(i * 30, 0, 0), Quaternion.Identity);
            Assert.Equal("Car", car.Tag);
            Assert.Equal(TrafficTemplates.TrafficLayer, car.Layer);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.NotNull(car.GetComponent<CarController>());
            var box = car.GetComponent<BoxCollider>()!;
            // Collected in template order, for the comparison of sizes after the loop.
            lengths.Add(box.Size.Z);
            var wheels = car.GetComponent<WheelHolder>()!.Wheels;
            // Wheels are needed both ahead of and behind the car's origin, so a car with a single
            // axle fails.
            Assert.Contains(wheels, w => w.LocalPosition.Z > 0);
            Assert.Contains(wheels, w => w.LocalPosition.Z < 0);
            Assert.NotNull(car.GetComponent<hornSensor>()!.horn?.Clip);
            // The livery goes on a material of this copy alone.
            var livery = car.GetComponent<RandomTextureAI>()!.vehicleMaterial!;
            // A livery material that no renderer uses would change nothing that can be seen, so it
            // must be the very object one of the car's renderers holds.
            Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == livery);
            Assert.True(car.GetComponentsInChildren<MeshRenderer>().Count(r => r.Owner.Name == "Spin") >= 4);
        }
        // The small cars first, the bus, coach and lorry last; the lorry's trailer is its own body part, tagged.
        Assert.True(lengths.Take(5).Max() < lengths.Skip(17).Min());
        var lorry = runtime.Instantiate(templates[19], new Vector3(0, 0, 100), Quaternion.Identity);
        var trailer = lorry.Transform.Find("Trailer")!.Owner;
        runtime.RunFrame(1f / 60);
        Assert.Equal("Trailer", trailer.Tag);
        // The trailer's collider belongs to the lorry's own rigidbody, so the two move as one
        // body.
        Assert.Same(lorry.GetComponent<Rigidbody>(), trailer.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Copies share their meshes and every material but the livery.
        var a = runtime.Instantiate(templates[4], Vector3.Zero, Quaternion.Identity);
        var b = runtime.Instantiate(templates[4], Vector3.One, Quaternion.Identity);
        Assert.Same(a.Transform.Find("Details")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial, b.Transform.Find("Details")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(a.Transform.Find("Body")!.Owner.GetComponent<MeshRenderer>()!.Mesh, b.Transform.Find("Body")!.Owner.GetComponent<MeshRenderer>()!.Mesh);
        // With a shared livery material, painting one car would repaint the other copies of its
        // template.
        Assert.NotSame(a.GetComponent<RandomTextureAI>()!.vehicleMaterial, b.GetComponent<RandomTextureAI>()!.vehicleMaterial);
    }

    [Fact]
    public void Traffic_lamps_glow_at_night_white_at_the_front_red_at_the_back_and_nothing_else_does()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        var templates = TrafficTemplates.Register(runtime);
        // This is the same material object the cars' renderers hold; the loop below finds the
        // lamp-carrying parts by comparing against it.
        var lamps = TrafficTemplates.DetailMaterial(runtime);
        var glow = lamps.EmissionMap!;
        foreach (var template in templates)
        {
            var car = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var (front, back, dark) = (0, 0, 0);
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial == lamps))
            {
                var mesh = r.Mesh!;
                for (var i = 0; i < mesh.VertexCount; i++)
                {
                    // Turns the horizontal texture coordinate into a pixel column of row 0. With a
                    // width of 8, 0.3 gives column 2, while 1.0 gives 8, one past the end, and is
                    // clamped to 7.
                    var c = glow.GetPixel(Math.Clamp((int)(mesh.Uvs[i].X * glow.Width), 0, glow.Width - 1), 0);
                    // Nearly black in the glow map means the corner gives off no light, as on trim
                    // and other unlit details.
                    if (c.R + c.G + c.B < 0.05f)
                    {
                        dark++;
                    }
                    else if (mesh.Positions[i].Z > 0)
                    {
                        // Positive Z is the front of the car. Asking for strong green and blue
                        // rules out red while still allowing a warm white.
                        Assert.True(c.G > 0.8f && c.B > 0.6f, $"{template.Name}: a front lamp glows {c}.");
                        front++;
                    }
                    else
                    {
                        Assert.True(c.R > 0.9f && c.G < 0.2f, $"{template.Name}: a rear lamp glows {c} in {r.Owner.Name}.");
                        back++;
                    }
                }
            }
            // The counts are mesh corners of one template. Both ends must have lamps, and more
            // than four fifths of the corners must stay dark: with 10 glowing, at least 41 dark
            // ones are needed. A map that lit whole panels would fail here.
            Assert.True(front > 0 && back > 0 && dark > 4 * (front + back), $"{template.Name}: {front} front, {back} rear glowing corners, {dark} dark.");
        }

        // The street lighting turns the glow up with the night and off by day.
        var sun = runtime.CreateObject("Sun").AddComponent(new Light { Intensity = 1f });
        runtime.Render.Sun = sun;
        runtime.CreateObject("Street").AddComponent(new Longhaul.Game.Ambience.StreetLampLights { vehicleLamps = lamps });
        var seen = new List<float>();
        // Day, night, then day again: the last step shows that the glow is also taken away, not
        // only switched on. Each change has a single frame to take effect.
        foreach (var intensity in new[] { 1f, 0.01f, 1f })
        {
            sun.Intensity = intensity;
            runtime.RunFrame(1f / 60);
            seen.Add(lamps.EmissionColor.R);
        }
        // The values are compared exactly, so the glow must be fully off by day and fully on at
        // night.
        Assert.Equal([0f, 1f, 0f], seen);
    }

    [Fact]
    public void The_ninety_four_liveries_are_pictures_by_name_and_no_two_alike()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true });
        Liveries.Register(runtime);
        // Hashes of the raw pixels, so two liveries with different names but the same picture
        // collapse into one entry and the count falls short.
        var hashes = new HashSet<string>();
        for (var n = 0; n < RandomTextureAI.LiveryCount; n++)
        {
            var picture = runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(n));
            Assert.NotNull(picture);
            // The literal name must reach the same object, which pins both the naming scheme and
            // that a second load does not paint a new picture.
            Assert.Same(picture, runtime.Assets.Load<Texture>("Livery/Livery-" + n));
            hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(picture!.Pixels!)));
            // The top strip is plain paint, which the roof and the ends of a body show.
            Assert.Equal(picture.GetPixel(10, Liveries.Height - 3), picture.GetPixel(Liveries.Width - 10, Liveries.Height - 6));
        }
        Assert.Equal(RandomTextureAI.LiveryCount, hashes.Count);
        Assert.Null(runtime.Assets.Load<Texture>("Livery/Livery-94"));
        // A suffix that is not a number gives null, just as a number out of range does.
        Assert.Null(runtime.Assets.Load<Texture>("Livery/Livery-x"));
        // Many colours: at least a dozen different base paints among them.
        Assert.True(Enumerable.Range(0, 94).Select(n => runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(n))!.GetPixel(5, Liveries.Height - 2)).Distinct().Count() >= 12);
    }

    [Fact]
    public void A_car_draws_its_livery_when_it_starts()
    {
        // The fixed seed makes the random draw repeat from run to run.
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 4 });
        var templates = TrafficTemplates.Register(runtime);
        var car = runtime.Instantiate(templates[0], Vector3.Zero, Quaternion.Identity);
        // The livery is drawn when the car starts, so a frame has to run before its number and
        // texture are read.
        runtime.RunFrame(1f / 60);
        var livery = car.GetComponent<RandomTextureAI>()!;
        Assert.InRange(livery.Livery, 0, 93);
        // The material must show the registered picture itself, so the number the car reports and
        // the texture it wears agree.
        Assert.Same(runtime.Assets.Load<Texture>(RandomTextureAI.LiveryName(livery.Livery)), livery.vehicleMaterial!.MainTexture);
    }
}
