/*
 * Checks the 3D physics world that carries the book's chains: hinges that hold, swing and break,
 * collision and trigger messages, and picking by a point on the screen plane. Chain builds a row
 * of hinged links, End gives the world position of a link's tip, and ChainLog, added to an object,
 * keeps each message the world sends it. Tests lay objects out, run steps or frames, then compare
 * positions and the log with values worked out by hand.
 */
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Xunit;
using static Mofurin.Tests.Physics.Physics2DTests;

namespace Mofurin.Tests.Physics;

/// <summary>Keeps what the chain world told its object, and lets a broken link fall as the book's chains do.</summary>
sealed class ChainLog : Component, IJointBreak, ICollisionEnter, ITriggerEnter
{
    public readonly List<Collider> triggers = new List<Collider>();
    public void OnTriggerEnter(Collider other) => triggers.Add(other);
    /// <summary>
    /// One entry for each call, so the count tells how often the world reported a break and not
    /// just that it did.
    /// </summary>
    public readonly List<float> breaks = new List<float>();
    public readonly List<Collision> collisions = new List<Collision>();
    /// <summary>
    /// Needs a Rigidbody on the same object. Switching gravity on here lets a link that hung
    /// without gravity fall once its hinge is gone.
    /// </summary>
    public void OnJointBreak(float breakForce) { breaks.Add(breakForce); GetComponent<Rigidbody>().useGravity = true; }
    public void OnCollisionEnter(Collision c) => collisions.Add(c);
}

public class ChainWorldTests
{
    /// <summary>Links of length 1 laid out to the right of the anchor, each hinged at its left end to the one before.</summary>
    static List<GameObject> Chain(Scene s, Rigidbody anchorBody, Vector3 anchorAt, int links, float breakForce = float.PositiveInfinity)
    {
        var list = new List<GameObject>();
        // Null for the first link hinges it to a fixed point of the world instead of a body.
        Rigidbody previous = anchorBody;
        for (int i = 0; i < links; i++)
        {
            var link = s.CreateObject("link" + i);
            // Link i is centred at 0.5 + i, so it spans i to i + 1 and its left end, where the
            // hinge sits, meets the right end of the link before. The joints thus start with no
            // gap to close.
            link.position = anchorAt + new Vector3(0.5f + i, 0, 0);
            var rb = link.AddComponent<Rigidbody>();
            rb.mass = 0.1f;
            var box = link.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 0.1f, 0.1f);
            var hinge = link.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(-0.5f, 0, 0);
            hinge.connectedBody = previous;
            hinge.breakForce = breakForce;
            link.AddComponent<ChainLog>();
            previous = rb;
            list.Add(link);
        }
        return list;
    }

    static Vector3 End(GameObject link, float x) => link.TransformPoint(new Vector3(x, 0, 0));

    [Fact]
    public void A_chain_of_hinged_links_swings_and_stays_connected()
    {
        var s = NewScene();
        var links = Chain(s, null, Vector3.Zero, 4);
        // The widest gap of the whole run, at the anchor and between neighbours, so a joint that
        // opens for a single step fails the test even if it closes again.
        float maxGap = 0f;
        var angles = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            s.Step();
            angles.Add(links[0].rotation);
            maxGap = System.MathF.Max(maxGap, Vector3.Distance(End(links[0], -0.5f), Vector3.Zero));
            for (int i = 1; i < links.Count; i++)
                maxGap = System.MathF.Max(maxGap, Vector3.Distance(End(links[i - 1], 0.5f), End(links[i], -0.5f)));
        }
        Assert.True(maxGap < 0.05f, "links stay joined, gap " + maxGap);
        Assert.True(angles[10] < -20f, "the first link swings down from level: " + angles[10]);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var a in angles) { min = System.MathF.Min(min, a); max = System.MathF.Max(max, a); }
        Assert.True(max - min > 60f, "it swings");
        // The last angle is compared with one 29 steps earlier, to show that the chain has not
        // come to rest or frozen.
        Assert.True(angles[89] != angles[60], "it keeps moving");
    }

    [Fact]
    public void A_chain_hangs_from_the_books_body_and_moves_with_it()
    {
        var s = NewScene();
        var book = s.CreateObject("Collection");
        var bookBody = book.AddComponent<Rigidbody>();
        bookBody.isKinematic = true;
        var chain = s.CreateObject("KeyHolder(Clone)", book);
        var links = Chain(s, bookBody, Vector3.Zero, 2);
        // The links are built in world space and then moved under the book with their world
        // positions kept, so the hinges still fit.
        foreach (var l in links) l.SetParent(chain, true);
        foreach (var l in links) l.GetComponent<Rigidbody>().drag = 4f;  // settles quickly
        Frames(s, 150);
        // Two links hang 2 below the book when at rest; -1.8 leaves 0.2 for what is left of the
        // swing.
        Assert.True(End(links[1], 0.5f).Y < -1.8f, "it hangs down from the book " + End(links[1], 0.5f));
        book.position = new Vector3(4, 0, 0);  // the book slides in
        Frames(s, 2);
        Assert.InRange(End(links[0], -0.5f).X, 3.95f, 4.05f);
        // The book is kinematic, so the weight of the chain must not pull it down.
        Assert.Equal(0f, book.position.Y);
    }

    [Theory]
    [InlineData(0.5f, true)]      // 0.1 kg links pull about 2 N at the anchor
    [InlineData(50f, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_hinge_over_its_break_force_breaks_and_tells_once(float breakForce, bool breaks)
    {
        var s = NewScene();
        var links = Chain(s, null, Vector3.Zero, 2, breakForce);
        Frames(s, 60);
        int told = 0;
        // Either hinge may break, or both, so the sum can be 1 or 2. The loop below then holds
        // each link to its own hinge: broken means exactly one message, whole means none.
        foreach (var l in links) told += l.GetComponent<ChainLog>().breaks.Count;
        if (!breaks) { Assert.Equal(0, told); Assert.False(links[0].GetComponent<HingeJoint>().isBroken); return; }
        Assert.True(told >= 1);
        foreach (var l in links)
        {
            var log = l.GetComponent<ChainLog>();
            if (!l.GetComponent<HingeJoint>().isBroken) { Assert.Empty(log.breaks); continue; }
            var force = Assert.Single(log.breaks);  // exactly once
            Assert.True(force > breakForce);
        }
        Frames(s, 30);
        // The last link falls whichever hinge broke, its own or the one that carries both links,
        // so this check does not depend on which.
        Assert.True(links[links.Count - 1].position.Y < -3f, "the loose link falls");
    }

    [Fact]
    public void A_link_without_gravity_stays_until_its_hinge_breaks()
    {
        var s = NewScene();
        var holder = s.CreateObject("KeyHolderBack");
        var rb = holder.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 1f;
        holder.AddComponent<SphereCollider>().radius = 0.3f;
        var hinge = holder.AddComponent<HingeJoint>();
        hinge.breakForce = 5f;
        var log = holder.AddComponent<ChainLog>();
        // With gravity off nothing loads the hinge, so the holder must neither move nor break away
        // before the second half puts its weight on the joint.
        Frames(s, 30);
        Assert.Equal(0f, holder.position.Y, 3);
        Assert.Empty(log.breaks);
        s.physics.gravity = new Vector3(0, -9.81f, 0);
        rb.useGravity = true;  // 9.81 N on a 5 N hinge
        Frames(s, 30);
        Assert.Single(log.breaks);
        Assert.True(holder.position.Y < -0.5f);
    }

    [Fact]
    public void Collision_enter_reports_the_relative_velocity()
    {
        var s = NewScene();
        var ground = s.CreateObject("ground");
        ground.position = new Vector3(0, -2.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 1);
        var ball = s.CreateObject("ball");
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var log = ball.AddComponent<ChainLog>();
        Frames(s, 40);
        // The ground's top is at -2.5 + 0.5 = -2 and the ball's underside starts at -0.25, so it
        // falls 1.75 and lands at about 5.86.
        float expected = System.MathF.Sqrt(2 * 9.81f * 1.75f);
        var c = Assert.Single(log.collisions);
        // Positive although the ball falls: the velocity is the other body's minus the ball's own,
        // 0 - (-5.86). The range allows for the steps not ending exactly at the contact.
        Assert.InRange(c.relativeVelocity.Y, expected * 0.85f, expected * 1.1f);
        Assert.Same(ground, c.gameObject);
    }

    [Fact]
    public void The_scene_pick_takes_the_area_nearest_the_viewer()
    {
        var s = NewScene();
        GameObject Ball(string name, Vector3 at, float r)
        {
            var g = s.CreateObject(name);
            g.position = at;
            g.AddComponent<SphereCollider>().radius = r;
            return g;
        }
        var far = Ball("far", new Vector3(0, 0, 0), 1f);
        var near = Ball("near", new Vector3(0.5f, 0, -0.7f), 0.3f);
        var slot = s.CreateObject("CoinInsertArea");
        slot.position = new Vector3(3, 0, 0);
        slot.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        s.Begin();
        // The viewer looks from negative z, so the smaller z wins. At (0.5, 0) the small ball's
        // front is at -0.7 - 0.3 = -1 and the big one's at about -0.87. At (0.5, 0.29) they are
        // about -0.78 and -0.82, so the big ball wins: surfaces are compared, not centres.
        Assert.Same(near, s.physics.Pick(new Vector2(0.5f, 0)).gameObject);
        Assert.Same(far, s.physics.Pick(new Vector2(-0.5f, 0)).gameObject);
        // at the edge of the small ball its surface lies deeper than the big ball's front
        Assert.Same(far, s.physics.Pick(new Vector2(0.5f, 0.29f)).gameObject);
        // The slot spans 2.5 to 3.5 across and -0.5 to 0.5 up, so this point lies just inside its
        // corner.
        Assert.Same(slot, s.physics.Pick(new Vector3(3.4f, 0.4f, -10f)).gameObject);
        Assert.Null(s.physics.Pick(new Vector2(5, 5)));
        near.GetComponent<SphereCollider>().enabled = false;  // an unowned key holder cannot be tapped
        Assert.Same(far, s.physics.Pick(new Vector2(0.5f, 0)).gameObject);
        near.GetComponent<SphereCollider>().enabled = true;
        Assert.Same(near, s.physics.Pick(new Vector2(0.5f, 0)).gameObject);
        slot.SetActive(false);
        Assert.Null(s.physics.Pick(new Vector2(3, 0)));
    }

    [Fact]
    public void Template_copies_hinge_to_the_body_they_are_given()
    {
        var s = NewScene();
        var book = s.CreateObject("Collection");
        var bookBody = book.AddComponent<Rigidbody>();
        bookBody.isKinematic = true;
        var template = s.CreateObject("KeyHolder");
        template.SetActive(false);
        var link = s.CreateObject("chainBase", template);
        // The hinge at -0.5 on a link placed at 0.5 falls on the holder's origin, so each copy
        // turns about the point where it is put.
        link.localPosition = new Vector3(0.5f, 0, 0);
        link.AddComponent<Rigidbody>().drag = 5f;
        link.AddComponent<SphereCollider>().radius = 0.2f;
        link.AddComponent<HingeJoint>().anchor = new Vector3(-0.5f, 0, 0);
        Frames(s, 1);
        var copies = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var c = s.Instantiate(template);
            c.SetParent(book, false);
            c.localPosition = new Vector3(i * 2, 0, 0);
            // The body is given while the copy is still inactive, so the joint first runs with the
            // book's body already connected.
            c.Find("chainBase").GetComponent<HingeJoint>().connectedBody = bookBody;
            c.SetActive(true);
            copies.Add(c);
        }
        Frames(s, 150);
        for (int i = 0; i < 3; i++)
        {
            var linkOf = copies[i].Find("chainBase");
            // The copies hang from x = 0, 2 and 4 with their centres 0.5 below the hinge. The drag
            // of 5 has settled them by frame 150, within 0.1.
            Assert.InRange(linkOf.position.X, i * 2 - 0.1f, i * 2 + 0.1f);
            Assert.InRange(linkOf.position.Y, -0.6f, -0.4f);
        }
        // Each copy has a hinge of its own, so connecting the copies must leave the template's
        // unconnected.
        Assert.Null(template.Find("chainBase").GetComponent<HingeJoint>().connectedBody);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_area_for_picks_only_is_still_picked_but_meets_nothing_that_falls_through_it(bool pickOnly, bool met)
    {
        var s = NewScene();
        var area = s.CreateObject("area");
        area.position = new Vector3(0f, -2f, 0f);
        var box = area.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 1f);
        // A trigger in both cases, so the ball passes through either way; only pickOnly decides
        // whether it is told of the area.
        box.isTrigger = true;
        box.pickOnly = pickOnly;
        var falling = s.CreateObject("falling");
        falling.AddComponent<Rigidbody>().mass = 0.1f;
        falling.AddComponent<SphereCollider>().radius = 0.2f;
        var log = falling.AddComponent<ChainLog>();
        for (int f = 0; f < 40; f++) s.Step();
        Assert.True(falling.position.Y < -3f, "the ball did not fall through the area");
        Assert.Equal(met, log.triggers.Count > 0);
        // Picked at 0.9, inside the half width of 1 and well clear of the ball's path at x = 0, so
        // the area itself must answer.
        Assert.Same(box, s.physics.Pick(new Vector2(0.9f, -2f)));
    }
}
