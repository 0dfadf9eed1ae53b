using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;

namespace Mofurin.Bench;

/// <summary>20 capsules tumbling in a box and 15 chained key holders swinging from the book, stepped frame by frame.</summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10000;
        var s = new Scene(new Services { log = new ListLog(), random = new SeededRandom(7) });
        Build(s);
        for (int i = 0; i < 300; i++) s.Step();  // settle, so the measure is of steady play

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // the device is tilted now and then, so the bodies keep moving
            if (i % 90 == 0) { float a = (i / 90 % 2 == 0 ? -1f : 1f) * 0.6f; var g = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 9.8f; s.physics2D.gravity = g; s.physics.gravity = new Vector3(g, 0); }
            s.Step();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"physics: {frames} frames, 20 capsules + 15 key holders (3 links each)");
        Console.WriteLine($"  {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame)");
        Console.WriteLine($"  {(double)bytes / frames:F1} managed bytes allocated per frame, {GC.CollectionCount(0) - gc0} gen-0 collections");
        return 0;
    }

    static void Build(Scene s)
    {
        // the machine: a box of four walls
        Wall(s, new Vector3(0, -2, 0), new Vector2(4, 0.2f));
        Wall(s, new Vector3(-2, 0, 0), new Vector2(0.2f, 4));
        Wall(s, new Vector3(2, 0, 0), new Vector2(0.2f, 4));
        Wall(s, new Vector3(0, 2, 0), new Vector2(4, 0.2f));
        var area = s.CreateObject("CapsuleArea");
        for (int i = 0; i < 20; i++)
        {
            var c = s.CreateObject("Capsule(Clone)", area);
            c.position = new Vector3(-1.5f + (i % 5) * 0.7f, -1.5f + (i / 5) * 0.7f, 0);
            c.AddComponent<Rigidbody2D>();
            c.AddComponent<CircleCollider2D>().radius = 0.3f;
        }
        // the book: a still anchor with 15 key holders of three links
        var book = s.CreateObject("Collection");
        book.position = new Vector3(10, 0, 0);
        var bookBody = book.AddComponent<Rigidbody>();
        bookBody.isKinematic = true;
        for (int k = 0; k < 15; k++)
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
    }

    static void Wall(Scene s, Vector3 at, Vector2 size)
    {
        var w = s.CreateObject("wall");
        w.position = at;
        w.AddComponent<BoxCollider2D>().size = size;
    }
}
