/*
 * Runs particle effects frame by frame in a bare scene and checks how many particles live, where
 * they are and when an effect ends. NewScene and Frames come from the physics tests; a frame is
 * 1/30 s, so the frame counts below are times. StarTemplate builds an inactive effect and Show
 * copies and starts it, while the last two tests set up a single system directly.
 */
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Xunit;
using static Mofurin.Tests.Physics.Physics2DTests;

namespace Mofurin.Tests.Particles;

public class ParticleTests
{
    /// <summary>A star burst: a looping root and a one-shot child, as an effect template lies in the scene.</summary>
    static GameObject StarTemplate(Scene s)
    {
        // Root and child are both inactive, so the template itself emits nothing and a copy must
        // have each of them activated. At 20 particles a second that live 0.8 to 1 s, the root
        // settles at 16 to 20 alive.
        var root = s.CreateObject("starParticle");
        root.SetActive(false);
        var ps = root.AddComponent<ParticleSystem>();
        ps.looping = true; ps.duration = 0.5f; ps.rateOverTime = 20f;
        ps.startLifetimeMin = 0.8f; ps.startLifetimeMax = 1f;
        ps.startSpeedMin = 1f; ps.startSpeedMax = 2f;
        root.AddComponent<ParticleSystemRenderer>();
        var child = s.CreateObject("sparks", root);
        child.SetActive(false);
        var cps = child.AddComponent<ParticleSystem>();
        cps.looping = false; cps.rateOverTime = 0f; cps.burstCount = 12; cps.duration = 0.2f;
        cps.startLifetimeMin = cps.startLifetimeMax = 0.5f;
        child.AddComponent<ParticleSystemRenderer>();
        return root;
    }

    /// <summary>The capsule's effect routine: copy, place, activate, children on "GUI", companions when it loops.</summary>
    static GameObject Show(Scene s, GameObject template, Vector3 at)
    {
        // The copy is placed before it is activated, so the burst comes out at its own spot and
        // not at the template's. Only a looping effect gets the two companions, which stop it and
        // then remove it; it would not end by itself.
        var copy = s.Instantiate(template);
        copy.position = at;
        copy.SetActive(true);
        for (int i = 0; i < copy.childCount; i++)
        {
            copy.GetChild(i).SetActive(true);
            copy.GetChild(i).GetComponent<ParticleSystemRenderer>().sortingLayerName = "GUI";
        }
        copy.GetComponent<ParticleSystemRenderer>().sortingLayerName = "GUI";
        if (copy.GetComponent<ParticleSystem>().looping)
        {
            copy.AddComponent<AutoStopLoopedEffect>();
            copy.AddComponent<AutoDestructEffect>();
        }
        return copy;
    }

    [Fact]
    public void A_looping_effect_stops_after_its_play_time_and_goes_when_its_last_particle_dies()
    {
        var s = NewScene();
        var template = StarTemplate(s);
        s.Begin();
        var fx = Show(s, template, new Vector3(1, 2, 0));
        var ps = fx.GetComponent<ParticleSystem>();
        var sparks = fx.GetChild(0).GetComponent<ParticleSystem>();
        Frames(s, 1);
        Assert.Equal(12, sparks.particleCount);  // the burst comes out at once
        foreach (var p in sparks.particles) Assert.InRange(Vector3.Distance(p.position, new Vector3(1, 2, 0)), 0f, 0.2f);
        // 30 frames make 1 s: the root is at its steady 16 to 20, checked with one to spare on
        // each side, and the sparks, which live 0.5 s, are gone.
        Frames(s, 29);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 15, 21);
        Assert.Equal(0, sparks.particleCount);
        Frames(s, 46);  // 2.53 s
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0, "what is out lives on");
        Assert.False(fx.isDestroyed);
        // 31 frames are 1.03 s, just over the longest life of 1 s, so the last particle is dead
        // and the whole copy is destroyed. The template must survive it.
        Frames(s, 31);  // every particle has lived its second
        Assert.True(fx.isDestroyed);
        Assert.Empty(s.particles.all);
        Assert.False(template.isDestroyed);
    }

    [Fact]
    public void The_same_effect_plays_the_same_way_every_run()
    {
        float[] Run()
        {
            var s = NewScene();
            var fx = Show(s, StarTemplate(s), Vector3.Zero);
            Frames(s, 20);
            var list = fx.GetComponent<ParticleSystem>().particles;
            var xs = new float[list.Length];
            // The positions are compared exactly, without tolerance, so the random numbers behind
            // them must start alike in each new scene. After 20 frames, 0.67 s, no particle has
            // reached its shortest life of 0.8 s.
            for (int i = 0; i < xs.Length; i++) xs[i] = list[i].position.X + list[i].position.Y;
            return xs;
        }
        var a = Run();
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Gravity_colour_and_size_over_life()
    {
        var s = NewScene();
        var go = s.CreateObject("smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0; ps.burstCount = 1; ps.looping = false;
        ps.startSpeedMin = ps.startSpeedMax = 0f;
        ps.startLifetimeMin = ps.startLifetimeMax = 1f;
        ps.gravityModifier = 1f;
        ps.startSizeMin = ps.startSizeMax = 0.4f;
        ps.sizeOverLifetimeEnd = 0f;
        ps.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
        // 15 frames are 0.5 s, half of the 1 s life: size 0.4 to 0 stands at 0.2 and alpha 1 to 0
        // at 0.5. With no start speed the fall is gravity's alone, 9.81 * 0.25 / 2 = 1.23.
        Frames(s, 15);
        var p = ps.particles[0];
        Assert.True(p.position.Y < -0.8f && p.position.Y > -1.5f, "falls about g t^2 / 2: " + p.position.Y);
        Assert.InRange(p.size, 0.18f, 0.22f);
        Assert.InRange(p.color.a, 0.45f, 0.55f);
        Frames(s, 16);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);  // a one-shot ends with its last particle
    }

    [Fact]
    public void Stop_clear_and_a_pool_that_never_overflows()
    {
        var s = NewScene();
        var go = s.CreateObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // 10 frames ask for about 333 particles, and with a life of 5 s none dies meanwhile, so
        // only maxParticles holds the count at 50.
        ps.rateOverTime = 1000f; ps.maxParticles = 50; ps.startLifetimeMin = ps.startLifetimeMax = 5f;
        Frames(s, 10);
        Assert.Equal(50, ps.particleCount);
        // Stop ends emission but leaves the 50 alive; Clear removes them. The five empty frames
        // then show that a stopped system stays silent until Play.
        ps.Stop();
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.False(ps.IsAlive());
        Frames(s, 5);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Frames(s, 1);
        Assert.True(ps.particleCount > 0);
    }
}
