/*
 * Checks how scene objects are looked up by name, by tag and by child index, and that ids and
 * layers keep their rules. Each test builds its own TestRuntime, so no object or tag carries over
 * between tests. Lookups go through the runtime's Objects, and none of the tests runs a frame, so
 * what they assert holds as soon as the call before it returns.
 */
namespace Longhaul.Engine.Tests.Core;

public class FindTests
{
    [Fact]
    public void Find_by_name_sees_active_objects_only()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var root = rt.CreateObject("Root");
        var hidden = rt.CreateObject("Hidden", root);
        var under = rt.CreateObject("UnderHidden", hidden);
        var twin1 = rt.CreateObject("Twin");
        rt.CreateObject("Twin");
        // Only the parent is switched off; "UnderHidden" keeps its own flag, yet drops out of the
        // search because an object above it is inactive.
        hidden.SetActive(false);

        Assert.Same(root, rt.Objects.Find("Root"));
        Assert.Null(rt.Objects.Find("Hidden"));
        Assert.Null(rt.Objects.Find("UnderHidden"));
        Assert.Null(rt.Objects.Find("root")); // names are case-sensitive
        Assert.Same(twin1, rt.Objects.Find("Twin")); // the first one

        hidden.SetActive(true);
        Assert.Same(under, rt.Objects.Find("UnderHidden"));
        rt.Destroy(under);
        Assert.Null(rt.Objects.Find("UnderHidden")); // gone as soon as it is queued
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden")); // a child by name, active or not
    }

    [Fact]
    public void Find_by_tag_and_child_by_index()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B");
        var c = rt.CreateObject("C");
        a.Tag = "Car";
        b.Tag = "Car";
        c.Tag = "Car";
        // B keeps its tag but is inactive, so the tag searches skip it: the list is A and C, and
        // once A is retagged the first car is C, not B.
        b.SetActive(false);
        Assert.Same(a, rt.Objects.FindWithTag("Car"));
        Assert.Equal([a, c], rt.Objects.FindAllWithTag("Car"));
        a.Tag = "Player";
        Assert.Same(c, rt.Objects.FindWithTag("Car"));
        Assert.Same(a, rt.Objects.FindWithTag("Player"));
        Assert.Null(rt.Objects.FindWithTag("Nobody"));

        var x = rt.CreateObject("X", a);
        var y = rt.CreateObject("Y", a);
        Assert.Same(x, a.GetChild(0));
        Assert.Same(y, a.GetChild(1));
        Assert.Null(a.GetChild(2));
        Assert.Null(a.GetChild(-1));
        // With Y made a root, A has one child left, so index 1 is now out of range and gives null,
        // as 2 and -1 did.
        y.Transform.SetParent(null);
        Assert.Null(a.GetChild(1));
    }

    [Fact]
    public void Tag_lists_keep_creation_order_through_many_retags_and_removals()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var cars = Enumerable.Range(0, 400).Select(i => rt.CreateObject("Car " + i)).ToList();
        cars.ForEach(c => c.Tag = "Car");
        // A plain list that models the "Car" tag list; every change to a tag below is made to it
        // as well, so order and contents can be compared.
        var expected = new List<SceneObject>(cars);
        // Rounds of taking objects out (retagged or destroyed) and putting some back, so that the list's gaps are
        // closed up more than once in between.
        var random = new Random(3);
        // The random seed is fixed, so a failing sequence can be repeated.
        for (var round = 0; round < 6; round++)
        {
            // About one car in three leaves. ToList takes the choice first, since the body removes
            // from the list being filtered.
            foreach (var car in expected.Where(_ => random.Next(3) == 0).ToList())
            {
                expected.Remove(car);
                if (random.Next(2) == 0)
                {
                    car.Tag = "Truck";
                }
                else
                {
                    rt.Objects.DestroyNow(car);
                }
            }
            Assert.Equal(expected, rt.Objects.FindAllWithTag("Car"));
            // Trucks not picked stay trucks and may come back in a later round.
            foreach (var truck in rt.Objects.FindAllWithTag("Truck").Where(_ => random.Next(2) == 0))
            {
                // Back to the end of the list: creation order counts only while the tag is kept.
                truck.Tag = "Car";
                expected.Add(truck);
            }
            Assert.Equal(expected, rt.Objects.FindAllWithTag("Car"));
        }
        Assert.Same(expected[0], rt.Objects.FindWithTag("Car"));
    }

    [Fact]
    public void Every_object_has_its_own_id_and_a_layer_in_range()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var ids = Enumerable.Range(0, 50).Select(i => rt.CreateObject("O").Id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var o = rt.CreateObject("L");
        o.Layer = 31;
        // The refused value must leave the old one in place: 31 is the highest layer, and it still
        // reads 31 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Equal(31, o.Layer);
        Assert.Equal("Untagged", o.Tag);
    }
}
