/*
 * Checks easing curves, tweens, delayed calls and coroutines by counting frames. A step lasts a
 * thirtieth of a second at normal time scale, so a one-second tween ends on frame 30, and most
 * frame counts here follow from that. Each test starts its work on a fresh scene, steps it and
 * then reads the object's placement, the tween count or the frame number stored by a callback.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Tweening;
using Xunit;

namespace Mofurin.Tests.Engine;

[Collection("Probe")]
public class TimeAndTweenTests
{
    public static TheoryData<Ease> Curves()
    {
        var d = new TheoryData<Ease>();
        // Takes the values from the enum itself, so a newly added curve is tested without a change
        // here.
        foreach (Ease e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float mid = Easing.Evaluate(ease, 0.5f);
        // The middle may leave the range from 0 to 1, because some curves overshoot; only the ends
        // are fixed.
        Assert.InRange(mid, -0.5f, 1.5f);
    }

    [Fact]
    public void A_tween_that_names_nothing_lasts_a_second_on_ease_out_exponential()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var t = scene.tweens.MoveTo(go, new Vector3(10, 0, 0));
        Assert.Equal(1f, t.time);
        Assert.Equal(Ease.easeOutExpo, t.ease);
        // 15 of 30 frames is half the time, so the position is the curve's value at 0.5 times 10.
        // The tween must still run after frame 29 and be gone after frame 30.
        scene.Frames(15);
        Assert.Equal(10f * Easing.Evaluate(Ease.easeOutExpo, 0.5f), go.position.X, 3);
        scene.Frames(14);
        Assert.True(scene.tweens.IsTweening(go));
        scene.Frames(1);
        Assert.Equal(10f, go.position.X, 4);
        Assert.False(scene.tweens.IsTweening(go));
    }

    // kind of the second request, whether it matches the first, and how many of that kind run afterwards
    public static TheoryData<string, bool, int, float> Replacement => new TheoryData<string, bool, int, float>
    {
        { "move", true, 1, 4f },      // identical: the newcomer is dropped, the first goes on to its target
        { "move", false, 1, -4f },    // different target: the newcomer replaces the first
        { "scale", true, 1, 4f },
        { "scale", false, 1, -4f },
        { "value", true, 2, 0f },     // value tweens never replace each other
    };

    [Theory]
    [MemberData(nameof(Replacement))]
    public void A_move_or_scale_replaces_a_running_one_unless_identical(string kind, bool identical, int running, float end)
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var seen = new List<float>();
        void Start(float target)
        {
            // Length and curve are the same on both calls, so the target alone decides whether the
            // second request is identical.
            var v = new Vector3(target, target, 0);
            if (kind == "move") scene.tweens.MoveTo(go, v, 0.5f, ease: Ease.linear);
            else if (kind == "scale") scene.tweens.ScaleTo(go, v, 0.5f, ease: Ease.linear);
            else scene.tweens.ValueTo(go, 0, target, seen.Add, 0.5f, ease: Ease.linear);
        }
        Start(4);
        // Three of the 15 frames have passed, so the first tween is still running when the second
        // request arrives.
        scene.Frames(3);
        Start(identical ? 4 : -4);
        scene.Frames(1);
        var tk = kind == "move" ? TweenKind.MoveTo : kind == "scale" ? TweenKind.ScaleTo : TweenKind.Value;
        Assert.Equal(running, scene.tweens.CountOn(go, tk));
        scene.Frames(30);
        if (kind == "move") Assert.Equal(end, go.position.X, 4);
        if (kind == "scale") Assert.Equal(end, go.localScale.X, 4);
    }

    [Fact]
    public void A_value_tween_hands_each_step_its_value_and_ends_with_its_completion()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var seen = new List<float>();
        bool done = false;
        // The delay takes three frames and the run three more, so nothing is seen after two frames
        // and all is over after seven.
        scene.tweens.ValueTo(go, 1f, 0f, seen.Add, 0.1f, delay: 0.1f, ease: Ease.linear, onComplete: () => done = true);
        scene.Frames(2);
        Assert.Empty(seen);
        scene.Frames(5);
        Assert.True(done);
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen.Count >= 2 && seen[0] > seen[^1]);
    }

    sealed class Timer : Component
    {
        /// <summary>
        /// -1 means it has not happened, as no frame has that number.
        /// </summary>
        public long firedAt = -1, routineAt = -1, tweenDoneAt = -1;
        public void Fire() => firedAt = scene.time.frameCount;
        public IEnumerator Wait() { yield return new WaitForSeconds(1f); routineAt = scene.time.frameCount; }
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(7f, 5)]
    public void Delayed_calls_routines_and_tweens_run_on_scaled_time(float timeScale, long frames)
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var t = go.AddComponent<Timer>();
        scene.Begin();
        // At scale 7 each frame lasts 7/30 of a second: four frames make 0.93 and five make 1.17,
        // so a one-second wait ends on frame 5.
        scene.time.timeScale = timeScale;
        t.Invoke(t.Fire, 1f);
        t.StartCoroutine(t.Wait());
        scene.tweens.MoveTo(go, new Vector3(1, 0, 0), onComplete: () => t.tweenDoneAt = scene.time.frameCount);
        // Runs past the expected frame in both cases, so something that came late would be
        // recorded with its wrong number.
        scene.Frames(40);
        Assert.Equal(frames, t.firedAt);
        Assert.Equal(frames, t.routineAt);
        Assert.Equal(frames, t.tweenDoneAt);
    }

    [Fact]
    public void A_cancelled_call_does_not_run_and_a_destroyed_owner_takes_its_calls_along()
    {
        var scene = TestScene.New();
        var a = scene.CreateObject("a").AddComponent<Timer>();
        var b = scene.CreateObject("b").AddComponent<Timer>();
        scene.Begin();
        a.Invoke(a.Fire, 0.1f);
        Assert.True(a.IsInvoking(a.Fire));
        a.CancelInvoke(a.Fire);
        b.Invoke(b.Fire, 0.1f);
        // The call of b is not cancelled by hand; it is due after three frames, and its owner is
        // gone at the end of the first.
        scene.Destroy(b.gameObject);
        scene.Frames(10);
        Assert.Equal(-1, a.firedAt);
        Assert.Equal(-1, b.firedAt);
    }
    [Fact]
    public void A_punch_of_the_scale_wobbles_back_to_its_start_and_runs_again_when_restarted()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var punch = scene.tweens.PunchScale(go, new Vector3(0f, 0.2f, 0f), 1.5f);
        float widest = 0f;
        // 1.5 seconds are 45 frames, and one more leaves room for rounding in the summed time.
        for (int i = 0; i < 46; i++)
        {
            scene.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(go.localScale.Y - 1f));
            // The amount for x is zero, so x must stay exactly 1 while y swings.
            Assert.Equal(1f, go.localScale.X);
        }
        // The lower bound shows that it really moves, the upper that it stays within the amount of
        // 0.2.
        Assert.InRange(widest, 0.1f, 0.2f);
        Assert.Equal(Vector3.One, go.localScale);
        Assert.Equal(0, scene.tweens.Count);

        // A finished tween can be started again through the object returned at first, so a caller
        // may keep it and reuse it.
        Assert.Same(punch, scene.tweens.Restart(punch));
        scene.tweens.Restart(punch);  // twice before it runs: still one tween
        Assert.Equal(1, scene.tweens.Count);
        scene.Frames(2);
        Assert.NotEqual(1f, go.localScale.Y);
        scene.Frames(44);
        Assert.Equal(Vector3.One, go.localScale);
        Assert.Equal(0, scene.tweens.Count);
    }

    [Fact]
    public void A_shake_restarted_while_it_runs_takes_its_offset_off_first()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("o");
        var shake = scene.tweens.ShakePosition(go, new Vector3(0.5f, 0.5f, 0f), 0.5f);
        scene.Frames(5);
        Assert.NotEqual(Vector3.Zero, go.localPosition);
        // The object stands off its place at this moment. If the restart took that as its new
        // base, the shake would end there and not at zero.
        scene.tweens.Restart(shake);
        // The restarted shake needs its full 15 frames again, and 20 cover them.
        scene.Frames(20);
        Assert.Equal(Vector3.Zero, go.localPosition);
    }
}
