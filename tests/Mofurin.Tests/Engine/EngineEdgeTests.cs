/*
 * Pins down ordering rules of the engine that are easy to break: when components wake and start,
 * when coroutines resume, how a due call can cancel another, and how tweens replace one another.
 * Small private components record what happens to them, and each test steps a fresh scene by whole
 * frames of a thirtieth of a second. The last test checks that copies of a template share neither
 * click targets nor random particles.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Mofurin.Engine.UI;
using Xunit;

namespace Mofurin.Tests.Engine;

public class EngineEdgeTests
{
    sealed class RoutineStarter : Component
    {
        public readonly List<long> seen = new List<long>();
        bool started;
        /// <summary>
        /// The flag lets only the first Update start the routine; without it each frame would start
        /// another and seen would fill with overlapping runs.
        /// </summary>
        protected override void Update() { if (started) return; started = true; StartCoroutine(Body()); }
        IEnumerator Body()
        {
            seen.Add(scene.time.frameCount); yield return null;
            seen.Add(scene.time.frameCount); yield return null;
            seen.Add(scene.time.frameCount);
        }
    }

    sealed class Shower : Component
    {
        public GameObject shown;
        protected override void Awake() => shown.SetActive(true);
    }

    sealed class Life : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, which works only because Awake is held back until
        /// the scene begins; an Awake run inside AddComponent would find null here.
        /// </summary>
        public List<string> seen;
        protected override void Awake() => seen.Add("awake " + name);
        protected override void Start() => seen.Add("start " + name);
    }

    // The game core shows the opening's panel, made before it, as it is created: the components after the core must
    // still be created and started.
    [Fact]
    public void An_awake_that_shows_an_earlier_object_skips_none_of_the_components_after_it()
    {
        var scene = TestScene.New();
        var seen = new List<string>();
        var panel = scene.CreateObject("panel");
        panel.AddComponent<Life>().seen = seen;
        panel.SetActive(false);
        scene.CreateObject("core").AddComponent<Shower>().shown = panel;
        scene.CreateObject("director").AddComponent<Life>().seen = seen;
        scene.CreateObject("rest").AddComponent<Life>().seen = seen;
        scene.Begin();
        scene.Frames(1);
        // The panel wakes first, from within the core's own Awake, although it was inactive when
        // the scene began. The Start calls come only after the last Awake, in creation order.
        Assert.Equal(new[] { "awake panel", "awake director", "awake rest", "start panel", "start director", "start rest" }, seen);
    }

    [Fact]
    public void Yielding_nothing_waits_one_frame()
    {
        var scene = TestScene.New();
        var c = scene.CreateObject("r").AddComponent<RoutineStarter>();
        scene.Frames(5);
        // The body runs up to its first yield in the frame that starts it, and each null then
        // costs exactly one frame.
        Assert.Equal(new long[] { 1, 2, 3 }, c.seen);
    }

    sealed class Canceller : Component
    {
        public bool bRan;
        public void Go() { Invoke(A, 0.1f); Invoke(B, 0.2f); }
        void A() => CancelInvoke(B);
        void B() => bRan = true;
    }

    [Fact]
    public void A_call_cancelled_by_one_due_in_the_same_frame_does_not_run()
    {
        var scene = TestScene.New();
        var c = scene.CreateObject("c").AddComponent<Canceller>();
        scene.Frames(1);
        scene.time.timeScale = 7f;   // 0.233 s a frame: both fall due together
        c.Go();
        // A is due at 0.1 and runs before B, due at 0.2. B must therefore be checked again just
        // before it is called, not merely picked as due at the start of the frame.
        scene.Frames(3);
        Assert.False(c.bRan);
    }

    [Fact]
    public void A_move_by_replaces_a_running_move_to()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        scene.tweens.MoveTo(go, new Vector3(5, 0, 0), 1f);
        scene.Frames(10);
        scene.tweens.MoveBy(go, new Vector3(0, 1, 0), 0.5f);
        // The first move is a third of the way through its second when it is replaced. Sixty
        // frames are 2 seconds, enough for either to finish; had MoveTo kept running, it would
        // have pulled Y back to 0.
        scene.Frames(60);
        Assert.Equal(1f, go.position.Y, 3);
    }

    sealed class Target : Component { public int hits; public void Hit() => hits++; }

    [Fact]
    public void Copies_of_a_template_call_and_shine_on_their_own()
    {
        var scene = TestScene.New();
        var templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        var t = scene.CreateObject("Btn", templates);
        var target = t.AddComponent<Target>();
        // The handler is bound to the template's own Target. Instantiate has to point the copy's
        // handler at the copy's Target, or pressing the copy would count on the template.
        t.AddComponent<UIButton>().onClick = target.Hit;
        var fx = scene.CreateObject("Fx", templates);
        var ps = fx.AddComponent<ParticleSystem>();
        // Particles come from the burst alone, with speeds drawn between 0 and 3. Two copies
        // drawing from the same random sequence would give equal first velocities.
        ps.looping = false; ps.burstCount = 8; ps.rateOverTime = 0; ps.startSpeedMin = 0; ps.startSpeedMax = 3;
        var parent = scene.CreateObject("P");
        scene.Frames(1);

        var copy = scene.Instantiate(t);
        var a = scene.Instantiate(fx, parent).GetComponent<ParticleSystem>();
        var b = scene.Instantiate(fx, parent).GetComponent<ParticleSystem>();
        scene.Frames(2);
        Assert.True(copy.GetComponent<UIButton>().Press());
        Assert.Equal(1, copy.GetComponent<Target>().hits);
        Assert.Equal(0, target.hits);
        Assert.NotEqual(a.particles[0].velocity, b.particles[0].velocity);
    }
}
