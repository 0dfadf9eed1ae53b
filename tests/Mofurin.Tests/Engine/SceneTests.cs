/*
 * Checks the scene's object tree: the life of components, the arithmetic of nested placements,
 * copying of templates, destruction and lookup by name. Scenes come from TestScene and are driven
 * by hand, with Begin or Step first and the checks after. Probe components write their life into
 * one static list, so tests that read it clear it first and the class runs in the Probe
 * collection.
 */
using System.Numerics;
using Mofurin.Engine;
using Xunit;

namespace Mofurin.Tests.Engine;

[Collection("Probe")]
public class SceneTests
{
    [Fact]
    public void Every_component_is_created_before_any_starts_and_each_starts_once()
    {
        Probe.events.Clear();
        var scene = TestScene.New();
        var a = scene.CreateObject("a").AddComponent<Probe>();
        // The tag is set after AddComponent and still appears in the awake event, so Awake does
        // not run on adding but waits for the scene to begin.
        a.tag = "a";
        var b = scene.CreateObject("b").AddComponent<Probe>();
        b.tag = "b";
        scene.Begin();
        scene.Frames(3);
        Assert.Equal(new[] { "awake a", "awake b", "start a", "start b" }, Probe.events);
        Assert.Equal(3, a.updates);
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale()
    {
        var scene = TestScene.New();
        var parent = scene.CreateObject("p");
        parent.localPosition = new Vector3(1, 2, 0);
        parent.localRotation = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("c", parent);
        child.localPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1, 0) doubles to (2, 0), turns by 90 degrees to (0, 2) and
        // lands at (1, 4) after adding (1, 2).
        Vector3 w = child.position;
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);
        // The way back: (-3, 2) less (1, 2) is (-4, 0), turned by -90 degrees is (0, 4), and
        // halved is (0, 2).
        child.position = new Vector3(-3, 2, 0);
        Assert.Equal(0f, child.localPosition.X, 4);
        Assert.Equal(2f, child.localPosition.Y, 4);
        Assert.Equal(90f, child.rotation);
    }

    /// <summary>The world placement worked out afresh from the local values, level by level up to the root.</summary>
    static Vector3 Reference(GameObject go, Vector3 local)
    {
        // Each pass lifts the point from one object's space into its parent's, until there is no
        // parent left. Rotation is in degrees about the z axis, so z is scaled and moved but not
        // turned.
        for (var o = go; o != null; o = o.parent)
        {
            var s = local * o.localScale;
            float r = o.localRotation * (System.MathF.PI / 180f), c = System.MathF.Cos(r), sn = System.MathF.Sin(r);
            local = new Vector3(s.X * c - s.Y * sn, s.X * sn + s.Y * c, s.Z) + o.localPosition;
        }
        return local;
    }

    [Fact]
    public void World_placements_follow_every_change_of_an_ancestor_and_every_re_parenting()
    {
        var scene = TestScene.New();
        // The fixed seed repeats the same 400 changes on each run, so a failing step number can be
        // reproduced.
        var random = new System.Random(5);
        var all = new System.Collections.Generic.List<GameObject> { scene.CreateObject("root") };
        // Parents are drawn from the objects made so far, which gives a random tree without loops.
        for (int i = 1; i < 12; i++) all.Add(scene.CreateObject("o" + i, all[random.Next(all.Count)]));
        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int step = 0; step < 400; step++)
        {
            var go = all[random.Next(all.Count)];
            switch (random.Next(7))
            {
                case 0: go.localPosition = new Vector3(F(-3, 3), F(-3, 3), F(-1, 1)); break;
                case 1: go.localRotation = F(-180, 180); break;
                // One scaling in four flattens z to nothing, a case in which a point cannot be
                // mapped back.
                case 2: go.localScale = new Vector3(F(0.5f, 2), F(0.5f, 2), random.Next(4) == 0 ? 0f : 1f); break;
                // Setting a world value is only checked for agreement with the local values it
                // leaves behind, not for reaching the target, which a flattened ancestor can make
                // impossible.
                case 3: go.position = new Vector3(F(-5, 5), F(-5, 5), F(-1, 1)); break;
                case 4: go.rotation = F(-180, 180); break;
                case 5:
                {
                    var to = all[random.Next(all.Count)];
                    bool loop = false;  // never under itself
                    // Walks up from the new parent; meeting the moved object there means the
                    // parent lies beneath it or is the object itself, and the move is skipped.
                    for (var p = to; p != null; p = p.parent) if (p == go) loop = true;
                    if (!loop) go.SetParent(random.Next(5) == 0 ? null : to, random.Next(2) == 0);
                    break;
                }
                default: break;  // read only: what is kept must still hold
            }
            // All objects are checked after each change, not just the changed one, because a stale
            // placement would show in its descendants.
            foreach (var o in all)
            {
                var want = Reference(o, Vector3.Zero);
                Assert.True(Vector3.Distance(want, o.position) < 2e-3f, $"step {step}: {o.name} at {o.position}, not {want}");
                var probe = new Vector3(0.5f, -0.25f, 0.1f);
                Assert.True(Vector3.Distance(Reference(o, probe), o.TransformPoint(probe)) < 2e-3f, $"step {step}: {o.name} maps a point wrong");
                float rot = o.localRotation;
                // Turns about one axis simply add up, and the sum is not wrapped: 170 under 170 is
                // expected to read 340.
                for (var p = o.parent; p != null; p = p.parent) rot += p.localRotation;
                Assert.Equal(rot, o.rotation, 2);
                var back = o.InverseTransformPoint(o.TransformPoint(probe));
                // With a z scale of zero the depth of the point is lost, so there is nothing to
                // compare.
                if (o.lossyScale.Z != 0f) Assert.True(Vector3.Distance(probe, back) < 2e-3f, $"step {step}: {o.name} maps back wrong");
            }
        }
    }

    [Fact]
    public void A_template_copy_is_deep_named_Clone_and_points_inside_itself()
    {
        var scene = TestScene.New();
        var template = scene.CreateObject("Capsule");
        template.localPosition = new Vector3(3, 4, 0);
        var inner = scene.CreateObject("inner", template);
        var probe = template.AddComponent<Probe>();
        // One reference points inside the template and the other outside. The copy must turn the
        // first towards its own inner object and leave the second as it is.
        probe.other = inner;
        var outside = scene.CreateObject("outside");
        inner.AddComponent<Probe>().other = outside;

        var copy = scene.Instantiate(template);
        Assert.Equal("Capsule(Clone)", copy.name);
        Assert.Equal(new Vector3(3, 4, 0), copy.position);
        var copyInner = copy.Find("inner");
        Assert.NotSame(inner, copyInner);
        Assert.Same(copyInner, copy.GetComponent<Probe>().other);
        Assert.Same(outside, copyInner.GetComponent<Probe>().other);
        copyInner.localPosition = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, inner.localPosition);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_lookups_follow_names_and_paths()
    {
        var scene = TestScene.New();
        var root = scene.CreateObject("root");
        var a = scene.CreateObject("a", root);
        scene.CreateObject("b", a);
        var second = scene.CreateObject("a", root);
        scene.Begin();
        Assert.Same(a.Find("b"), root.Find("a/b"));
        Assert.Same(a.Find("b"), scene.FindPath("root/a/b"));
        Assert.Null(root.Find("a/zz"));
        Assert.Same(a, scene.Find("a"));

        scene.Destroy(a);
        // Destroy only marks the object: it is still found until the step ends, and then the
        // second "a" takes over the name.
        Assert.Same(a, scene.Find("a"));
        scene.Step();
        Assert.True(a.isDestroyed);
        Assert.Same(second, scene.Find("a"));
        Assert.Equal(1, root.childCount);
    }

    [Fact]
    public void Inactive_parents_hide_their_children_and_waking_them_later_starts_them()
    {
        Probe.events.Clear();
        var scene = TestScene.New();
        var parent = scene.CreateObject("parent");
        parent.SetActive(false);
        var p = scene.CreateObject("child", parent).AddComponent<Probe>();
        p.tag = "late";
        scene.Begin();
        scene.Frames(2);
        Assert.False(p.gameObject.activeInHierarchy);
        Assert.Empty(Probe.events);
        parent.SetActive(true);
        scene.Frames(2);
        Assert.Equal(new[] { "awake late", "start late" }, Probe.events);
        Assert.Equal(2, p.updates);  // started at the first frame after it woke, and stepped in that same frame
    }
}

/// <summary>
/// Keeps these tests from running beside others, since the list in Probe is static and events from
/// another scene would mix in.
/// </summary>
[CollectionDefinition("Probe", DisableParallelization = true)]
public class ProbeCollection { }
