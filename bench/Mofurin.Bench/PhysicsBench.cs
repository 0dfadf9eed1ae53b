using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;

namespace Mofurin.Bench;

/// <summary>
/// A full machine of capsules in the globe, a full coin field and the book's 15 chained key holders, stepped frame by
/// frame in three phases: the device swung to and fro (everything moving), the machine refilled every second with the
/// device held still (the capsules tumble down; coins and chains at rest), and everything at rest. Frames per second,
/// managed bytes allocated per frame and the physics worlds' own share of the frame.
/// </summary>
public static class PhysicsBench
{
    public const int Capsules = 15, Coins = 30, KeyHolders = 15;

    enum Phase { Swung, Refilled, Still }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        // a second number tries another longest sub-step, 1/N s (the worlds' own is 1/60)
        int perSecond = args.Length > 1 && int.TryParse(args[1], out int k) && k > 0 ? k : 0;
        var s = new Scene(new Services { log = new ListLog(), random = new SeededRandom(7) });
        if (perSecond > 0) s.physics2D.maxSubStep = s.physics.maxSubStep = 1f / perSecond;
        var m = BuildScene(s);
        int frame = 0;
        int warm = Warmup.For(() => Frame(s, m, Phase.Swung, frame++)).steps;  // the code compiled at its last tier, the bodies in motion

        int subSteps = (int)MathF.Ceiling(s.time.unscaledDeltaTime / s.physics2D.maxSubStep - 1e-4f);
        Console.WriteLine($"physics: {Capsules} capsules in the globe + {Coins} coins + {KeyHolders} key holders (3 links each), {frames} frames a phase after {warm} to warm up, "
                          + $"sub-steps of at most 1/{1f / s.physics2D.maxSubStep:F0} s ({subSteps} a frame)");
        var swung = Measure(s, m, Phase.Swung, frames, ref frame);
        Report("the device swung to and fro: capsules tumbling, chains swinging", swung, "");
        int settled = Settle(s, m, ref frame);
        var refilled = Measure(s, m, Phase.Refilled, frames, ref frame);
        Report("the machine refilled every second (before the capsules can settle and sleep), the device held still: capsules tumbling down, coins and chains at rest", refilled, " (target >= 10000)");
        Settle(s, m, ref frame);
        var still = Measure(s, m, Phase.Still, frames, ref frame);
        Report($"everything at rest (every body asleep {settled} frames after the swinging stopped)", still, "");
        Console.WriteLine($"  capsules in the globe: {InGlobe(m)} of {Capsules}");
        bool ok = refilled.fps >= 10_000 && swung.bytesPerFrame < 1.0 && refilled.bytesPerFrame < 1.0 && still.bytesPerFrame < 1.0;
        return ok ? 0 : 1;
    }

    /// <summary>Holds the device still until every body sleeps; the number of frames it took.</summary>
    static int Settle(Scene s, Machine m, ref int frame)
    {
        int f = 0;
        while (f < 6000 && AnyAwake(m)) { Frame(s, m, Phase.Still, frame++); f++; }
        return f;
    }

    static bool CapsulesAwake(Machine m)
    {
        for (int i = 0; i < Capsules; i++) if (m.bodies[i].IsAwake()) return true;
        return false;
    }

    static bool AnyAwake(Machine m)
    {
        foreach (var b in m.bodies) if (b.IsAwake()) return true;
        foreach (var b in m.links) if (b.velocity.LengthSquared() > 0f) return true;
        return false;
    }

    /// <summary>
    /// The real game headless on its first stage: frames per second, bytes per frame, the physics worlds' share and
    /// what reading every object's world placement costs (as the renderer does once a frame).
    /// </summary>
    public static int RunGame(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        var host = new Mofurin.Game.GameHost(seed: 7);
        host.Frames(900);  // past the first start's opening (gone at 28 s)
        var s = host.scene;
        var reader = new PlacementReader();
        Action<GameObject> read = reader.Read;
        int warm = Warmup.For(() => { host.Frames(100); s.Visit(read); }).steps * 100;
        reader.objects = 0;

        long p2 = s.physics2D.stepTicks, pc = s.physics.stepTicks;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frames(frames);
        long ticks = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double seconds = (double)ticks / Stopwatch.Frequency;
        double share = (double)(s.physics2D.stepTicks - p2 + s.physics.stepTicks - pc) / ticks;

        long readTicks = 0;
        for (int i = 0; i < 1000; i++)
        {
            host.Frames(1);
            long r0 = Stopwatch.GetTimestamp();
            s.Visit(read);
            readTicks += Stopwatch.GetTimestamp() - r0;
        }
        Console.WriteLine($"physics-game: the headless game, {frames} frames after {warm} to warm up; {s.physics2D.bodyCount} bodies in the 2D world, {s.physics.bodyCount} in the chain world, {reader.objects / 1000} objects");
        Console.WriteLine($"  {frames / seconds:F0} frames/s ({seconds * 1e6 / frames:F1} us/frame), {(double)bytes / frames:F2} managed bytes allocated per frame (target 0)");
        Console.WriteLine($"  physics steps {share * 100:F1}% of the frame; reading every object's world placement {readTicks * 1e6 / Stopwatch.Frequency / 1000:F1} us/frame");
        return bytes / (double)frames < 1.0 ? 0 : 1;
    }

    /// <summary>Reads what the renderer reads of each object (world position, rotation and scale).</summary>
    sealed class PlacementReader
    {
        public int objects; public float sum;
        public void Read(GameObject go) { objects++; var p = go.position; var k = go.lossyScale; sum += p.X + p.Y + go.rotation + k.X; }
    }

    /// <summary>What one phase of frames cost.</summary>
    struct Figures
    {
        public double fps, usPerFrame, bytesPerFrame, physicsShare, solverShare, us2D, usChain, hitsPerFrame, capsulesAwake;
        public double capsulesAwakeMean, coinsAwakeMean, linksMovingMean;
        public int fewestAwake;
        public int gen0;
    }

    /// <summary>Runs frames and measures them, the physics worlds' own share included.</summary>
    static Figures Measure(Scene s, Machine m, Phase phase, int frames, ref int frame)
    {
        for (int i = 0; i < 360; i++) Frame(s, m, phase, frame++);  // the first refills grow the solver's pools to their size
        int hits0 = m.hits;
        long p2 = s.physics2D.stepTicks, pc = s.physics.stepTicks, sv = s.physics2D.solverTicks + s.physics.solverTicks;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        int awakeFrames = 0, fewest = int.MaxValue;
        long capsuleSum = 0, coinSum = 0, linkSum = 0;
        for (int i = 0; i < frames; i++)
        {
            Frame(s, m, phase, frame++);
            if (CapsulesAwake(m)) awakeFrames++;
            int caps = 0, coins = 0, links = 0;
            for (int k = 0; k < Capsules; k++) if (m.bodies[k].IsAwake()) caps++;
            for (int k = Capsules; k < m.bodies.Length; k++) if (m.bodies[k].IsAwake()) coins++;
            foreach (var b in m.links) if (b.velocity.LengthSquared() > 0f) links++;
            capsuleSum += caps; coinSum += coins; linkSum += links;
            fewest = Math.Min(fewest, caps + coins + links);
        }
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
            hitsPerFrame = (double)(m.hits - hits0) / frames,
            capsulesAwake = (double)awakeFrames / frames,
            capsulesAwakeMean = (double)capsuleSum / frames,
            coinsAwakeMean = (double)coinSum / frames,
            linksMovingMean = (double)linkSum / frames,
            fewestAwake = fewest,
        };
    }

    static void Report(string phase, in Figures f, string target)
    {
        Console.WriteLine($"  {phase}:");
        Console.WriteLine($"    {f.fps:F0} frames/s ({f.usPerFrame:F1} us/frame){target}");
        Console.WriteLine($"    {f.bytesPerFrame:F2} managed bytes allocated per frame, {f.gen0} gen-0 collections (target 0)");
        Console.WriteLine($"    physics steps {f.physicsShare * 100:F0}% of the frame (2D world {f.us2D:F1} us, chain world {f.usChain:F1} us), of which the solver's sub-steps {f.solverShare * 100:F0}%");
        Console.WriteLine($"    capsules moving in {f.capsulesAwake * 100:F0}% of the frames, {f.hitsPerFrame:F2} capsule collisions told per frame");
        Console.WriteLine($"    awake on average: {f.capsulesAwakeMean:F1} of {Capsules} capsules, {f.coinsAwakeMean:F1} of {Coins} coins, {f.linksMovingMean:F1} of {KeyHolders * 3} links moving; {f.fewestAwake} bodies in the frame with fewest");
    }

    static int InGlobe(Machine m)
    {
        int n = 0;
        foreach (var c in m.capsules)
        {
            var p = c.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(0f, 1.6f)) < 2f) n++;
        }
        return n;
    }

    /// <summary>
    /// One frame. The tilt component sets both worlds' gravity every frame: swung, the device is tilted to and fro
    /// (0.6 rad either way, every 6 s); otherwise it is held upright. Refilled, the capsules are put back where the
    /// machine is filled from every second, before they settle, and fall again.
    /// </summary>
    static void Frame(Scene s, Machine m, Phase phase, int i)
    {
        float a = phase == Phase.Swung ? 0.6f * MathF.Sin(i * (MathF.PI * 2f / 180f)) : 0f;
        var g = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 9.8f;
        s.physics2D.gravity = g;
        s.physics.gravity = new Vector3(g, 0);
        if (phase == Phase.Refilled && i % 30 == 0)
            for (int k = 0; k < m.capsules.Length; k++)
            {
                m.capsules[k].localPosition = m.filledAt[k];
                m.bodies[k].velocity = Vector2.Zero;
                m.bodies[k].angularVelocity = 0f;
            }
        s.Step();
    }

    /// <summary>The parts of the measured scene the frames drive and check.</summary>
    public sealed class Machine
    {
        public GameObject[] capsules;
        public Vector3[] filledAt;
        public Rigidbody2D[] bodies;  // the capsules' and the coins'
        public Rigidbody[] links;
        public int hits;               // capsule collisions told
    }

    /// <summary>Counts the capsule's collisions, as its hit sound listens for them.</summary>
    sealed class CapsuleHit : Component, ICollisionEnter2D
    {
        public Machine machine;
        public void OnCollisionEnter2D(Collision2D collision) { if (collision.relativeVelocity.LengthSquared() > 0.01f) machine.hits++; }
    }

    /// <summary>
    /// The scene measured: the machine's globe (a ring of still box segments of radius 2) with a full machine of
    /// capsules dropped into it, a full coin field, and the book with its key holders. Kept in one place so it can
    /// give way to the real game's scene.
    /// </summary>
    public static Machine BuildScene(Scene s)
    {
        var m = new Machine { capsules = new GameObject[Capsules], filledAt = new Vector3[Capsules], bodies = new Rigidbody2D[Capsules + Coins], links = new Rigidbody[KeyHolders * 3] };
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
            c.AddComponent<CapsuleHit>().machine = m;
            m.capsules[i] = c; m.filledAt[i] = c.localPosition; m.bodies[i] = rb;
        }
        // a full coin field: coins that feel gravity, as the game's do, in a box of still walls, so a swing slides
        // them from side to side
        var field = s.CreateObject("CoinArea");
        field.localPosition = new Vector3(0f, -12f, 0f);
        foreach (var (at, size) in new[] { (new Vector3(0f, -2.6f, 0f), new Vector2(6.2f, 0.2f)), (new Vector3(-3f, 0f, 0f), new Vector2(0.2f, 5.4f)),
                                           (new Vector3(3f, 0f, 0f), new Vector2(0.2f, 5.4f)), (new Vector3(0f, 2.6f, 0f), new Vector2(6.2f, 0.2f)) })
        {
            var wall = s.CreateObject("coinFieldWall", field);
            wall.localPosition = at;
            wall.AddComponent<BoxCollider2D>().size = size;
        }
        for (int i = 0; i < Coins; i++)
        {
            var c = s.CreateObject("Coin(Clone)", field);
            c.localPosition = new Vector3(-2f + (i % 6) * 0.8f, -2f + (i / 6) * 0.8f, 0f);
            var rb = c.AddComponent<Rigidbody2D>();
            rb.mass = 0.5f; rb.drag = 0.3f; rb.angularDrag = 2f;
            c.AddComponent<CircleCollider2D>().radius = 0.3f;
            m.bodies[Capsules + i] = rb;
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
                m.links[k * 3 + j] = rb;
                link.AddComponent<SphereCollider>().radius = j == 2 ? 0.2f : 0.06f;
                var h = link.AddComponent<HingeJoint>();
                h.anchor = new Vector3(0, 0.15f, 0);
                h.connectedBody = previous;
                h.breakForce = 1000f;
                previous = rb;
            }
        }
        return m;
    }
}
