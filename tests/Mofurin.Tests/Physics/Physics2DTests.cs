using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;
using Xunit;

namespace Mofurin.Tests.Physics;

/// <summary>Keeps what the 2D world told its object.</summary>
sealed class Contacts2D : Component, ICollisionEnter2D, ITriggerEnter2D
{
    public readonly List<Collision2D> collisions = new List<Collision2D>();
    public readonly List<Collider2D> triggers = new List<Collider2D>();
    public void OnCollisionEnter2D(Collision2D c) => collisions.Add(c);
    public void OnTriggerEnter2D(Collider2D other) => triggers.Add(other);
}

public class Physics2DTests
{
    internal static Scene NewScene() => new Scene(new Services { log = new ListLog(), random = new SeededRandom(1) });

    internal static void Frames(Scene s, int n) { for (int i = 0; i < n; i++) s.Step(); }

    static GameObject Floor(Scene s, float top = -1f)
    {
        var floor = s.CreateObject("Floor");
        floor.position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        return floor;
    }

    static GameObject Capsule(Scene s, Vector3 at, float radius = 0.25f)
    {
        var c = s.CreateObject("Capsule(Clone)");
        c.position = at;
        c.AddComponent<Rigidbody2D>();
        c.AddComponent<CircleCollider2D>().radius = radius;
        return c;
    }

    [Fact]
    public void A_capsule_falls_and_comes_to_rest_on_the_floor()
    {
        var s = NewScene();
        Floor(s);
        var cap = Capsule(s, new Vector3(0, 2, 0));
        Frames(s, 10);
        Assert.True(cap.position.Y < 1.9f, "it falls");
        Frames(s, 110);
        Assert.InRange(cap.position.Y, -0.79f, -0.7f);  // floor top -1 plus the radius
        Assert.True(cap.GetComponent<Rigidbody2D>().velocity.Length() < 0.05f);
    }

    [Fact]
    public void Collider_size_follows_the_world_scale()
    {
        var s = NewScene();
        Floor(s);
        var parent = s.CreateObject("Area");
        parent.localScale = new Vector3(2, 2, 1);
        var cap = Capsule(s, new Vector3(0, 1, 0));
        cap.SetParent(parent, false);
        cap.localPosition = new Vector3(0, 1, 0);
        Frames(s, 90);
        Assert.InRange(cap.position.Y, -0.54f, -0.45f);  // radius 0.25 times 2
    }

    [Fact]
    public void The_contact_reports_the_impact_speed_to_both_sides()
    {
        var s = NewScene();
        var floor = Floor(s);
        var floorLog = floor.AddComponent<Contacts2D>();
        var cap = Capsule(s, new Vector3(0, 1.0f, 0));
        var log = cap.AddComponent<Contacts2D>();
        Frames(s, 45);
        // a drop of 1.75 from rest: sqrt(2 g h)
        float expected = System.MathF.Sqrt(2 * 9.81f * 1.75f);
        var hit = Assert.Single(log.collisions);
        Assert.InRange(hit.relativeVelocity.Y, expected * 0.85f, expected * 1.1f);  // the floor comes up at the capsule
        Assert.True(System.MathF.Abs(hit.relativeVelocity.X) < 0.01f);
        Assert.Same(floor, hit.gameObject);
        var seen = Assert.Single(floorLog.collisions);
        Assert.Equal(-hit.relativeVelocity.Y, seen.relativeVelocity.Y, 3);
        Assert.Same(cap, seen.gameObject);
    }

    [Fact]
    public void A_trigger_area_is_told_once_and_does_not_stop_the_body()
    {
        var s = NewScene();
        var area = s.CreateObject("GetArea");
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 0.5f); box.isTrigger = true;
        var areaLog = area.AddComponent<Contacts2D>();
        var cap = Capsule(s, new Vector3(0, 1, 0));
        var capLog = cap.AddComponent<Contacts2D>();
        Frames(s, 40);
        Assert.Same(cap.GetComponent<CircleCollider2D>(), Assert.Single(areaLog.triggers));
        Assert.Same(box, Assert.Single(capLog.triggers));
        Assert.Empty(areaLog.collisions);
        Assert.True(cap.position.Y < -1f, "it fell through");
    }

    [Fact]
    public void Overlap_point_and_flat_pick_find_the_area_under_the_finger()
    {
        var s = NewScene();
        var back = s.CreateObject("CoinField");
        back.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        var coin = s.CreateObject("Coin(Clone)");
        coin.position = new Vector3(1, 1, -1);
        coin.AddComponent<CircleCollider2D>().radius = 0.3f;
        var below = s.CreateObject("Below");
        below.position = new Vector3(0, -5, 0);
        below.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        s.Begin();

        Assert.Same(coin, s.physics2D.OverlapPoint(new Vector2(1.1f, 1.1f)).gameObject);   // nearer the viewer
        Assert.Same(back, s.physics2D.OverlapPoint(new Vector2(-1, -1)).gameObject);
        var all = new List<Collider2D>();
        Assert.Equal(2, s.physics2D.OverlapPointAll(new Vector2(1, 1), all));
        Assert.Same(coin, s.physics2D.FlatPick(new Vector2(1, 1)).gameObject);
        Assert.Null(s.physics2D.FlatPick(new Vector2(0, -3)));  // above "Below" but inside nothing: no pick

        var hit = s.physics2D.Raycast(new Vector2(0, -3), new Vector2(0, -1));
        Assert.Same(below, hit.gameObject);
        Assert.Equal(1.5f, hit.distance, 2);

        coin.GetComponent<CircleCollider2D>().enabled = false;
        Assert.Same(back, s.physics2D.FlatPick(new Vector2(1, 1)).gameObject);
        back.SetActive(false);
        Assert.Null(s.physics2D.OverlapPoint(new Vector2(1, 1)));
    }

    [Fact]
    public void Time_scale_seven_runs_the_fall_seven_times_as_fast()
    {
        float FallAfter(float scale, int frames)
        {
            var s = NewScene();
            s.time.timeScale = scale;
            var cap = Capsule(s, new Vector3(0, 100, 0));
            Frames(s, frames);
            return 100 - cap.position.Y;
        }
        float slow = FallAfter(1f, 21), fast = FallAfter(7f, 3);
        Assert.True(slow > 2f);
        Assert.Equal(slow, fast, 1);
        Assert.Equal(0f, FallAfter(0f, 10));
    }

    [Fact]
    public void Bodies_moved_by_code_follow_and_keep_falling_from_there()
    {
        var s = NewScene();
        var cap = Capsule(s, new Vector3(0, 0, 0));
        Frames(s, 5);
        cap.position = new Vector3(3, 10, 0);  // as a tween drops a capsule into the outlet
        Frames(s, 1);
        Assert.InRange(cap.position.X, 2.99f, 3.01f);
        Assert.InRange(cap.position.Y, 9.5f, 10f);
        Assert.Same(cap, s.physics2D.OverlapPoint(new Vector2(3, cap.position.Y)).gameObject);
    }

    [Fact]
    public void Gravity_scale_kinematic_and_gravity_vector()
    {
        var s = NewScene();
        var still = Capsule(s, new Vector3(-3, 0, 0));
        still.GetComponent<Rigidbody2D>().gravityScale = 0f;
        var heavy = Capsule(s, new Vector3(0, 0, 0));
        heavy.GetComponent<Rigidbody2D>().gravityScale = 2f;
        var normal = Capsule(s, new Vector3(3, 0, 0));
        var kin = Capsule(s, new Vector3(6, 0, 0));
        kin.GetComponent<Rigidbody2D>().isKinematic = true;
        Frames(s, 15);
        Assert.Equal(0f, still.position.Y, 4);
        Assert.Equal(0f, kin.position.Y, 4);
        Assert.Equal(2 * normal.position.Y, heavy.position.Y, 1);

        s.physics2D.gravity = new Vector2(0, 9.81f);  // the device held upside down
        float y = normal.position.Y;
        Frames(s, 30);
        Assert.True(normal.position.Y > y);
    }

    [Fact]
    public void Resting_bodies_sleep_while_the_tilt_sets_the_same_gravity_and_wake_when_it_changes()
    {
        var s = NewScene();
        Floor(s);
        var cap = Capsule(s, new Vector3(0, 0, 0));
        var coin = Capsule(s, new Vector3(3, 0, 0));
        coin.GetComponent<Rigidbody2D>().gravityScale = 0f;  // lies in the field
        var rb = cap.GetComponent<Rigidbody2D>();
        var g = new Vector2(0, -9.8f);
        for (int i = 0; i < 90; i++) { s.physics2D.gravity = g; s.Step(); }  // the tilt sets it every frame
        Assert.False(rb.IsAwake(), "the capsule at rest sleeps");
        Assert.False(coin.GetComponent<Rigidbody2D>().IsAwake());

        s.physics2D.gravity = new Vector2(-3f, -9.3f);  // tilted
        Assert.True(rb.IsAwake());
        Assert.False(coin.GetComponent<Rigidbody2D>().IsAwake(), "gravity does not move the coin, so it sleeps on");
        float x = cap.position.X;
        Frames(s, 15);
        Assert.True(cap.position.X < x - 0.1f, "it rolls the way the device is tilted");
        Assert.Equal(3f, coin.position.X, 4);

        coin.GetComponent<Rigidbody2D>().gravityScale = 1f;  // gravity switched on for the sleeper: it wakes and falls
        Frames(s, 15);
        Assert.True(coin.position.Y < -0.5f);
    }

    [Fact]
    public void A_sleeping_capsule_moves_with_its_area_and_falls_from_there()
    {
        var s = NewScene();
        Floor(s);
        var area = s.CreateObject("CapsulesArea");
        var cap = Capsule(s, new Vector3(0, 0, 0));
        cap.SetParent(area, true);
        Frames(s, 90);
        Assert.False(cap.GetComponent<Rigidbody2D>().IsAwake());
        Frames(s, 5);  // asleep, nothing stepped: it stays where it lay
        Assert.InRange(cap.position.Y, -0.8f, -0.7f);

        area.position = new Vector3(2, 3, 0);  // the area is moved by code; the capsule goes with it
        Frames(s, 1);
        Assert.InRange(cap.position.X, 1.99f, 2.01f);
        Assert.InRange(cap.position.Y, 2f, 2.3f);
        Assert.Same(cap, s.physics2D.OverlapPoint(new Vector2(2, cap.position.Y)).gameObject);
        Frames(s, 60);
        Assert.InRange(cap.position.Y, -0.8f, -0.7f);  // and falls back onto the floor
        Assert.InRange(cap.position.X, 1.99f, 2.01f);
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        var s = NewScene();
        Floor(s);
        var template = Capsule(s, new Vector3(0, 0, 0));
        template.name = "Capsule";
        template.SetActive(false);
        var a = s.Instantiate(template, new Vector3(-1, 1, 0), 0);
        var b = s.Instantiate(template, new Vector3(1, 2, 0), 0);
        a.SetActive(true); b.SetActive(true);
        Frames(s, 60);
        Assert.InRange(a.position.X, -1.01f, -0.99f);
        Assert.InRange(b.position.X, 0.99f, 1.01f);
        Assert.InRange(a.position.Y, -0.8f, -0.7f);
        Assert.InRange(b.position.Y, -0.8f, -0.7f);
        Assert.Equal(0f, template.position.Y);
        s.DestroyImmediate(a);
        Assert.Equal(1, s.physics2D.bodyCount);  // b only: the inactive template never woke
    }
}
