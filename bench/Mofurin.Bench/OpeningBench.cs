using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Tweening;

namespace Mofurin.Bench;

/// <summary>
/// A capsule opening as the game plays it: moves, scales, turns, shakes and punches with per-step callbacks, fades
/// by value tweens, a smoke effect that loops and stops itself and a one-shot burst that destroys itself. Everything
/// is asked for in the first frame; the frames after it must allocate nothing (target 0 bytes).
/// </summary>
public static class OpeningBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        var s = new Scene(new Services { log = new ListLog(), random = new SeededRandom(7) });
        var smokeTemplate = SmokeTemplate(s);
        var capsule = s.CreateObject("Capsule(ejected)");
        var top = s.CreateObject("capsuleTop", capsule);
        var label = s.CreateObject("getItemLabel");
        var fade = new Fade();
        Action<float> fadeStep = fade.Step;  // the callbacks are named operations, made once as the game binds them

        long after = 0; int frames = 0, firstFrameBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            s.time.timeScale = r % 2 == 0 ? 1f : 7f;  // every other one under the skip control
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // the first frame: everything the opening asks for
            capsule.position = new Vector3(0, -2, 0); capsule.localScale = Vector3.One; capsule.localRotation = 0;
            s.tweens.MoveTo(capsule, new Vector3(0, 0, 0), 0.6f, ease: Ease.easeOutBack);
            s.tweens.ScaleTo(capsule, new Vector3(1.6f, 1.6f, 1f), 0.5f, 0.2f);
            s.tweens.RotateTo(top, 120f, 0.4f, 0.6f, local: true);
            s.tweens.ShakePosition(capsule, new Vector3(0.1f, 0.1f, 0f), 0.5f, 0.8f);
            s.tweens.PunchScale(label, new Vector3(0.3f, 0.3f, 0f), 0.6f, 1.2f);
            s.tweens.ValueTo(label, 0f, 1f, fadeStep, 0.5f, 1f, Ease.linear);
            s.tweens.ValueTo(label, 1f, 0f, fadeStep, 0.5f, 2.2f, Ease.linear);
            var smoke = s.Instantiate(smokeTemplate);
            smoke.position = capsule.position;
            smoke.SetActive(true);
            for (int i = 0; i < smoke.childCount; i++) smoke.GetChild(i).SetActive(true);
            s.Step();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (r == rounds - 1) firstFrameBytes = (int)(b1 - b0);
            // the frames after it, until every tween has run out and the effect has gone
            int f = 0;
            while ((s.tweens.Count > 0 || !smoke.isDestroyed) && f < 300) { s.Step(); f++; }
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            if (r > 0) { after += b2 - b1; frames += f; }  // the first round warms the code up
            if (f >= 300) { Console.WriteLine("opening: the effect never went away"); return 2; }
        }
        double perFrame = frames == 0 ? 0 : (double)after / frames;
        Console.WriteLine($"opening: {rounds - 1} openings of 7 tweens and a two-emitter effect (every other one at time scale 7), {frames} frames after their first");
        Console.WriteLine($"  first frame: {firstFrameBytes} bytes (the tweens, the effect's copy and its pool)");
        Console.WriteLine($"  after it: {after} bytes = {perFrame:F2} bytes/frame (target 0); the fade was told {fade.steps} steps");
        return after == 0 ? 0 : 1;
    }

    sealed class Fade { public int steps; public float alpha; public void Step(float a) { alpha = a; steps++; } }

    /// <summary>A smoke cloud that loops until it stops itself, with a spark burst; it goes away when both are done.</summary>
    static GameObject SmokeTemplate(Scene s)
    {
        var root = s.CreateObject("openSmoke");
        root.SetActive(false);
        var ps = root.AddComponent<ParticleSystem>();
        ps.looping = true; ps.duration = 0.5f; ps.rateOverTime = 40f; ps.maxParticles = 64;
        ps.startLifetimeMin = 0.5f; ps.startLifetimeMax = 0.9f; ps.startSpeedMin = 0.5f; ps.startSpeedMax = 1.5f;
        ps.sizeOverLifetimeEnd = 2f; ps.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
        root.AddComponent<ParticleSystemRenderer>();
        root.AddComponent<AutoStopLoopedEffect>().effectDuration = 1.5f;
        root.AddComponent<AutoDestructEffect>();
        var sparks = s.CreateObject("sparks", root);
        sparks.SetActive(false);
        var cps = sparks.AddComponent<ParticleSystem>();
        cps.looping = false; cps.rateOverTime = 0f; cps.burstCount = 24; cps.duration = 0.3f; cps.gravityModifier = 0.5f;
        cps.startLifetimeMin = 0.6f; cps.startLifetimeMax = 1f; cps.startSpeedMin = 2f; cps.startSpeedMax = 4f;
        sparks.AddComponent<ParticleSystemRenderer>();
        return root;
    }
}
