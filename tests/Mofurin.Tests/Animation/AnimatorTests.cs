/*
 * Checks the animator by stepping a small scene at 30 frames a second and reading the scale,
 * colour, state name or call count that results. A controller holds states and bool parameters, a
 * clip changes the object and fires named events, and the animator looks those names up among
 * operations registered by components. The tests cover one-shot and looping events, bool-driven
 * toggles, and the messages or exceptions that bad names and times produce.
 */
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Xunit;
using static Mofurin.Tests.Physics.Physics2DTests;

namespace Mofurin.Tests.Animation;

/// <summary>A capsule-like component: registers the operation its clip calls.</summary>
sealed class Spawner : Component
{
    public int spawned;
    /// <summary>
    /// The name must match the one in the clip's event exactly, because the animator finds the
    /// operation by that string. Each instance registers its own method, so a clone's event does
    /// not raise the template's count.
    /// </summary>
    protected override void Awake() => GetComponent<Animator>().SetOperation("showSpawnEffect", showSpawnEffect);
    public void showSpawnEffect() => spawned++;
}

public class AnimatorTests
{
    /// <summary>
    /// The event sits at 0.15 s, between the fourth frame at 0.133 s and the fifth at 0.167 s, so
    /// the test can pin the call to one frame.
    /// </summary>
    static readonly AnimationClip spawnClip = AnimationClips.SpawnPop(Vector3.One, 0.3f).Event(0.5f * 0.3f, "showSpawnEffect");

    [Fact]
    public void A_clip_event_calls_the_named_operation_once_at_its_time()
    {
        var s = NewScene();
        var template = s.CreateObject("Capsule");
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>();
        var anim = template.AddComponent<Animator>();
        var c = new AnimatorController();
        c.State("Spawn", spawnClip);
        anim.runtimeAnimatorController = c;
        template.AddComponent<Spawner>();
        var capsule = s.Instantiate(template);
        capsule.SetActive(true);
        var spawner = capsule.GetComponent<Spawner>();
        Frames(s, 4);  // 0.133 s
        Assert.Equal(0, spawner.spawned);
        Frames(s, 1);  // 0.167 s
        Assert.Equal(1, spawner.spawned);
        // One more second runs well past the 0.3 s clip, showing that a clip that does not loop
        // fires its event only once.
        Frames(s, 30);
        Assert.Equal(1, spawner.spawned);
        Assert.Equal(0, template.GetComponent<Spawner>().spawned);
    }

    [Fact]
    public void The_spawn_pop_grows_past_its_size_and_settles()
    {
        var s = NewScene();
        var go = s.CreateObject("Coin(Clone)");
        var anim = go.AddComponent<Animator>();
        var c = AnimatorController.Toggle("isSpawn", AnimationClips.SpawnPop(new Vector3(0.5f, 0.5f, 1f), 0.3f));
        anim.runtimeAnimatorController = c;
        Frames(s, 3);
        Assert.Equal(Vector3.One, go.localScale);  // idle until asked
        anim.SetBool("isSpawn", true);
        Frames(s, 1);
        // The pop starts from a small size, so the first frame drops the scale from 1 to below
        // 0.3.
        Assert.True(go.localScale.X < 0.3f);
        float peak = 0f;
        // With the frame before, this makes 13 frames or 0.43 s, enough for the 0.3 s clip to
        // finish. The peak must pass the target of 0.5 by over a tenth, and the last scale must be
        // exactly on target to four decimals.
        for (int i = 0; i < 12; i++) { s.Step(); peak = System.MathF.Max(peak, go.localScale.X); }
        Assert.True(peak > 0.55f, "overshoot " + peak);
        Assert.Equal(0.5f, go.localScale.X, 4);
        Assert.Equal("SpawnPop", anim.currentStateName);
    }

    [Fact]
    public void Flashing_follows_the_bool_and_stops_on_the_plain_colour()
    {
        var s = NewScene();
        var go = s.CreateObject("Capsule(Clone)");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorController.Toggle("isBonusCapsle", AnimationClips.Flashing(new Color(1, 1, 0, 1), 0.5f));
        Frames(s, 5);
        Assert.Equal(Color.white, sr.color);
        anim.SetBool("isBonusCapsle", true);
        Assert.True(anim.GetBool("isBonusCapsle"));
        bool flashed = false;
        // The flash colour is yellow, with blue at 0, while plain white has blue at 1, so a dip in
        // blue proves the flash. Fifteen frames cover one 0.5 s lap.
        for (int i = 0; i < 15; i++) { s.Step(); if (sr.color.b < 0.5f) flashed = true; }
        Assert.True(flashed);
        anim.SetBool("isBonusCapsle", false);
        Frames(s, 1);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(Color.white, sr.color);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_every_lap_even_at_time_scale_seven()
    {
        var s = NewScene();
        s.time.timeScale = 7f;
        var go = s.CreateObject("ticker");
        var anim = go.AddComponent<Animator>();
        int ticks = 0;
        anim.SetOperation("tick", () => ticks++);
        var c = new AnimatorController();
        c.State("Loop", new AnimationClip("Loop", 0.1f, loop: true).Event(0.05f, "tick"));
        anim.runtimeAnimatorController = c;
        // Each frame advances 7/30 = 0.233 s, more than two laps of 0.1 s, so one step must fire
        // several events. Those at 0.05, 0.15 and so on up to 0.65 s make seven.
        Frames(s, 3);  // 0.7 s of scaled time: seven laps
        Assert.Equal(7, ticks);
    }

    [Fact]
    public void Unknown_names_get_a_clear_message_and_change_nothing()
    {
        var s = NewScene();
        var log = (ListLog)s.services.log;
        var go = s.CreateObject("GetItem");
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController().Bool("isEnable");
        c.State("Reveal", AnimationClips.Reveal(Vector3.One).Event(0.1f, "moveGetItem"));
        anim.runtimeAnimatorController = c;
        // This name is not declared on the controller, which knows only "isEnable". The call must
        // leave the value false and log both the name and the object.
        anim.SetBool("isEnabel", true);
        Frames(s, 10);
        Assert.False(anim.GetBool("isEnabel"));
        Assert.Contains(log.lines, l => l.Contains("'isEnabel'") && l.Contains("GetItem"));
        // No operation is registered for the clip's event, and the lack is logged once over the
        // ten frames.
        Assert.Single(log.lines, l => l.Contains("'moveGetItem'"));
        Assert.Throws<System.ArgumentException>(() => c.Transition("Reveal", "Nowhere"));
        Assert.Throws<System.ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f).Event(2f, "late"));
    }
}
