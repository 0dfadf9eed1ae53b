using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;

namespace Mofurin.Bench;

/// <summary>
/// A full machine of tumbling capsules, a full coin field and the book's 15 chained key holders, stepped frame by
/// frame with the device tilted now and then: frames per second and managed bytes allocated per frame.
/// </summary>
public static class PhysicsBench
{
    public const int Capsules = 15, Coins = 30, KeyHolders = 15;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        var s = new Scene(new Services { log = new ListLog(), random = new SeededRandom(7) });
        var hits = BuildScene(s);
        int frame = 0;
        for (int i = 0; i < 300; i++) Frame(s, frame++, true);  // settle, so the measure is of steady play

        Console.WriteLine($"physics: {Capsules} capsules in the globe + {Coins} coins + {KeyHolders} key holders (3 links each), {frames} frames a phase");
        var tumbling = Measure(s, frames, ref frame, true, hits);
        Report("tumbling (the device swung to and fro)", s, tumbling);
        var still = Measure(s, frames, ref frame, false, hits);
        Report("device held still", s, still);
        Console.WriteLine($"  capsules still in the globe: {InGlobe(s)} of {Capsules}");
        return tumbling.fps >= 10_000 && tumbling.bytesPerFrame < 1.0 && still.bytesPerFrame < 1.0 ? 0 : 1;
    }

    /// <summary>What one phase of frames cost.</summary>
    public struct Figures
    {
        public double fps, usPerFrame, bytesPerFrame, physicsShare, solverShare, us2D, usChain, hitsPerFrame;
        public int gen0;
    }

    /// <summary>Runs frames and measures them, the physics worlds' own share included.</summary>
    public static Figures Measure(Scene s, int frames, ref int frame, bool swinging, HitCount hits)
    {
        int hits0 = hits?.count ?? 0;
        long p2 = s.physics2D.stepTicks, pc = s.physics.stepTicks, sv = s.physics2D.solverTicks + s.physics.solverTicks;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Frame(s, frame++, swinging);
        long ticks = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long d2 = s.physics2D.stepTicks - p2, dc = s.physics.stepTicks - pc;
        double seconds = (double)ticks / Stopwatch.Frequency;
        return new Figures
        {
            fps = frames / seconds,
            usPerFrame = seconds * 1e6 / frames,
            bytesPerFrame = (double)bytes / frames,
            gen0 = GC.CollectionCount(0) - gc0,
            physicsShare = (double)(d2 + dc) / ticks,
            solverShare = (double)(s.physics2D.solverTicks + s.physics.solverTicks - sv) / ticks,
            us2D = d2 * 1e6 / Stopwatch.Frequency / frames,
            usChain = dc * 1e6 / Stopwatch.Frequency / frames,
            hitsPerFrame = hits == null ? 0 : (double)(hits.count - hits0) / frames,
        };
    }

    public static void Report(string phase, Scene s, in Figures f)
    {
        Console.WriteLine($"  {phase}:");
        Console.WriteLine($"    {f.fps:F0} frames/s ({f.usPerFrame:F1} us/frame) (target >= 10000)");
        Console.WriteLine($"    {f.bytesPerFrame:F2} managed bytes allocated per frame, {f.gen0} gen-0 collections (target 0)");
        Console.WriteLine($"    physics steps {f.physicsShare * 100:F0}% of the frame (2D world {f.us2D:F1} us, chain world {f.usChain:F1} us), of which the solver's sub-steps {f.solverShare * 100:F0}%");
        Console.WriteLine($"    {f.hitsPerFrame:F2} capsule collisions told per frame");
    }

    static int InGlobe(Scene s)
    {
        int n = 0;
        var area = s.Find("CapsulesArea");
        for (int i = 0; i < area.childCount; i++)
        {
            var p = area.GetChild(i).position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(0f, 1.6f)) < 2f) n++;
        }
        return n;
    }

    /// <summary>
    /// One frame. The tilt component sets both worlds' gravity every frame; swinging, the device is tilted to and
    /// fro (0.6 rad either way, every 6 s), so the capsules keep tumbling and the chains swinging.
    /// </summary>
    internal static void Frame(Scene s, int i, bool swinging)
    {
        float a = swinging ? 0.6f * MathF.Sin(i * (MathF.PI * 2f / 180f)) : 0f;
        var g = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 9.8f;
        s.physics2D.gravity = g;
        s.physics.gravity = new Vector3(g, 0);
        s.Step();
    }

    /// <summary>Counts the capsules' collisions, as the capsule's hit sound listens for them.</summary>
    public sealed class HitCount { public int count; }

    sealed class CapsuleHit : Component, ICollisionEnter2D
    {
        public HitCount hits;
        public void OnCollisionEnter2D(Collision2D collision) { if (collision.relativeVelocity.LengthSquared() > 0.01f) hits.count++; }
    }

    /// <summary>
    /// The scene measured: the machine's globe (a ring of still box segments of radius 2) with a full machine of
    /// capsules dropped into it, a full coin field, and the book with its key holders. Kept in one place so it can
    /// give way to the real game's scene.
    /// </summary>
    public static HitCount BuildScene(Scene s)
    {
        var hits = new HitCount();
        // the globe: segments overlapping a little at the joints so nothing slips between them
        var globe = s.CreateObject("machineGlobe");
        globe.position = new Vector3(0f, 1.6f, 1f);
        const int segments = 24; const float r = 2f;
        for (int k = 0; k < segments; k++)
        {
            float a = k * MathF.PI * 2f / segments;
            var w = s.CreateObject("globeWall", globe);
            w.localPosition = new Vector3(MathF.Cos(a) * (r + 0.1f), MathF.Sin(a) * (r + 0.1f), 0f);
            w.localRotation = a * 180f / MathF.PI + 90f;
            w.AddComponent<BoxCollider2D>().size = new Vector2(2f * MathF.PI * (r + 0.1f) / segments * 1.15f, 0.2f);
        }
        // a full machine: rows of capsules, dropped from where they are made
        var area = s.CreateObject("CapsulesArea");
        area.localPosition = new Vector3(0f, 1.6f, 0f);
        for (int i = 0; i < Capsules; i++)
        {
            var c = s.CreateObject("Capsule(Clone)", area);
            c.localPosition = i < 12 ? new Vector3(-1.2f + (i % 4) * 0.8f, -0.9f + (i / 4) * 0.8f, 0f) : new Vector3(-0.8f + (i - 12) * 0.8f, 1.3f, 0f);
            c.localRotation = i * 37f;
            var rb = c.AddComponent<Rigidbody2D>();
            rb.mass = 0.5f;
            var col = c.AddComponent<CircleCollider2D>();
            col.radius = 0.36f; col.bounciness = 0.2f;
            c.AddComponent<CapsuleHit>().hits = hits;
        }
        // a full coin field: coins lie still where they dropped
        var field = s.CreateObject("CoinArea");
        field.localPosition = new Vector3(0f, -12f, 0f);
        for (int i = 0; i < Coins; i++)
        {
            var c = s.CreateObject("Coin(Clone)", field);
            c.localPosition = new Vector3(-2f + (i % 6) * 0.8f, -2f + (i / 6) * 0.8f, 0f);
            c.AddComponent<Rigidbody2D>().gravityScale = 0f;
            c.AddComponent<CircleCollider2D>().radius = 0.3f;
        }
        // the book: a still anchor with key holders of three links
        var book = s.CreateObject("Collection");
        book.position = new Vector3(10, 0, 0);
        var bookBody = book.AddComponent<Rigidbody>();
        bookBody.isKinematic = true;
        for (int k = 0; k < KeyHolders; k++)
        {
            var holder = s.CreateObject("KeyHolder(Clone)", book);
            holder.localPosition = new Vector3(-2 + (k % 5), 2 - (k / 5) * 1.5f, 0);
            Rigidbody previous = bookBody;
            for (int j = 0; j < 3; j++)
            {
                var link = s.CreateObject(j == 2 ? "KeyHolderBack" : "chain", holder);
                link.localPosition = new Vector3(0.1f, -0.15f - j * 0.3f, 0);
                var rb = link.AddComponent<Rigidbody>();
                rb.mass = 0.1f; rb.drag = 0.2f;
                link.AddComponent<SphereCollider>().radius = j == 2 ? 0.2f : 0.06f;
                var h = link.AddComponent<HingeJoint>();
                h.anchor = new Vector3(0, 0.15f, 0);
                h.connectedBody = previous;
                h.breakForce = 1000f;
                previous = rb;
            }
        }
        return hits;
    }
}
