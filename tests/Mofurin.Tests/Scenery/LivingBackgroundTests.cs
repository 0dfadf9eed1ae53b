/*
 * Checks what lives in the backgrounds: characters that show by chance, fade and wobble, a rolling
 * ball, and two scripts that sound cues. Tests of whole backgrounds run the game through GameHost,
 * while those of single scripts use Bare, a scene with only a few services, stepped by hand.
 * Chance is controlled by queued random values, so the order in which scripts draw them is part of
 * what is tested. Times are counted in frames at 30 a second.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;
using Mofurin.Game;
using Mofurin.Game.Art;
using Mofurin.Game.Platform;
using Mofurin.Game.Scenery;
using Mofurin.Tests.Play;
using Xunit;

namespace Mofurin.Tests.Scenery;

public class LivingBackgroundTests
{
    /// <summary>Queued integers and reals first, then a seeded sequence; every real range asked for is kept.</summary>
    sealed class RecordingRandom : IRandomSource
    {
        /// <summary>
        /// Queued values are handed out first come, first served and without regard to the range
        /// asked for, so a test must queue values that fit. Once a queue is empty, the fixed seed
        /// keeps the run repeatable.
        /// </summary>
        readonly Queue<int> ints = new Queue<int>();
        readonly Queue<float> reals = new Queue<float>();
        readonly SeededRandom rest = new SeededRandom(3);
        public readonly List<(float min, float max)> realRanges = new List<(float, float)>();
        /// <summary>
        /// Tells a test how many integers were drawn, by what is left of those it queued.
        /// </summary>
        public int intsLeft => ints.Count;

        public void Next(params int[] values) { foreach (var v in values) ints.Enqueue(v); }
        public void NextReal(params float[] values) { foreach (var v in values) reals.Enqueue(v); }
        public int Range(int minInclusive, int maxExclusive) => ints.Count > 0 ? ints.Dequeue() : rest.Range(minInclusive, maxExclusive);
        public float Range(float minInclusive, float maxInclusive)
        {
            // The range is noted before a value is picked, so the length of this list counts the
            // real draws, queued or not.
            realRanges.Add((minInclusive, maxInclusive));
            return reals.Count > 0 ? reals.Dequeue() : rest.Range(minInclusive, maxInclusive);
        }
    }

    static Mofurin.Engine.Scene Bare(IRandomSource random) => new Mofurin.Engine.Scene(new Services
    {
        settings = new MemorySettingsStore(),
        clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
        random = random,
        log = new ListLog(),
    });

    static void Frames(Mofurin.Engine.Scene scene, int n) { for (int i = 0; i < n; i++) scene.Step(); }

    /// <summary>
    /// Single throws unless exactly one background is up, so tests that use this also fail on a
    /// missing or doubled one.
    /// </summary>
    static GameObject Back(GameHost host) => host.scene.Roots.Single(r => r.name.StartsWith("Back") && r.name.EndsWith("(Clone)"));

    [Fact]
    public void At_lock_level_7_the_night_holds_its_characters_cloud_and_ball_behind_the_machine()
    {
        var settings = Play.Play.PastTheTutorial();
        settings.SetInt("LOCKLEVEL", 7);
        var random = new ScriptedRandom();
        // the night (a = 0); its four come-and-go characters roll 51, 50, 99, 0; the wobble picks the first; the seat's
        // group draws its second, then 10
        random.Next(0, 51, 50, 99, 0, 0, 1, 10);
        var host = Play.Play.Started(settings, random);
        var back = Back(host);
        Assert.Equal("Back2(Clone)", back.name);

        var chars = back.Find("BackChars");
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, chars.childCount).Select(i => chars.GetChild(i).activeSelf));
        var set = back.Find("CharSet");
        Assert.Equal(new[] { false, true }, Enumerable.Range(0, set.childCount).Select(i => set.GetChild(i).activeSelf));
        Assert.True(back.Find("backCloud").activeInHierarchy);
        var ball = back.Find("backBall");
        Assert.True(ball.activeInHierarchy);
        Assert.NotNull(ball.GetComponent<Balls_Moving_SC>());

        // every dweller is drawn, from the art, under the machine's dome and body
        var art = GameResources.WithArt();
        var machine = host.stage.machine.globe.GetComponent<SpriteRenderer>();
        var dwellers = new List<SpriteRenderer>();
        // The walk goes through all children, hidden ones included, and leaves out the
        // background's own sprite. Hence 4 characters, 2 of the group, the cloud and the ball make
        // 8, though only some of them are visible.
        void Collect(GameObject go) { var sr = go.GetComponent<SpriteRenderer>(); if (sr != null && go != back) dwellers.Add(sr); for (int i = 0; i < go.childCount; i++) Collect(go.GetChild(i)); }
        Collect(back);
        Assert.Equal(4 + 2 + 2, dwellers.Count);
        foreach (var sr in dwellers)
        {
            Assert.NotNull(art.LoadPicture(sr.sprite));
            var own = DrawOrder.Stage(sr.sortingLayerName, sr.sortingOrder, sr.renderQueue, sr.gameObject.position.Z, 0);
            var dome = DrawOrder.Stage(machine.sortingLayerName, machine.sortingOrder, machine.renderQueue, machine.gameObject.position.Z, 1);
            // A negative result means that the dweller is drawn before the dome and so ends up
            // beneath it.
            Assert.True(DrawOrder.Compare(own, dome) < 0, sr.gameObject.Path + " draws over the machine");
        }
        Assert.Contains(dwellers, d => ArtPaths.BackChars.Contains(d.sprite));
        Assert.Contains(dwellers, d => d.sprite == ArtPaths.BackCloud);
        Assert.Contains(dwellers, d => d.sprite == ArtPaths.BackBall);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_background_has_characters_that_come_and_go_a_group_a_cloud_and_a_rolling_ball(int index)
    {
        var template = new GameHost().stage.core.backScript.backTemplate[index];
        Assert.NotNull(template.Find("BackChars").GetComponent<backCharManager>());
        Assert.True(template.Find("BackChars").childCount >= 3);
        // The wobble picks from animObj, so its length has to keep up with the number of
        // characters when one is added to a background.
        Assert.Equal(template.Find("BackChars").childCount, template.Find("BackChars").GetComponent<BackAnimScript>().animObj.Length);
        Assert.True(template.Find("CharSet").childCount >= 2);
        Assert.NotNull(template.Find("backCloud").GetComponent<CharAnimScript>());
        Assert.NotNull(template.Find("backBall").GetComponent<Balls_Moving_SC>());
    }

    // naRate as set, the children, the index drawn, the further roll; the child shown (−1 none) and naRate after start
    [Theory]
    [InlineData(10, 3, 1, 10, 1, 10)]
    [InlineData(10, 3, 1, 9, -1, 10)]
    [InlineData(100, 3, 2, 99, -1, 100)]
    [InlineData(0, 3, 0, 10, 0, 10)]
    [InlineData(0, 3, 0, 9, -1, 10)]
    [InlineData(-5, 2, 1, 50, 1, 10)]
    [InlineData(10, 0, 0, 0, -1, 10)]
    public void A_char_set_shows_at_most_one_of_its_children(int naRate, int children, int index, int roll, int shown, int rateAfter)
    {
        var random = new RecordingRandom();
        // The index is drawn first, then the roll, and the child shows when the roll is at least
        // naRate: at 10 a roll of 10 shows it and 9 doesn't. The 77 is never meant to be drawn; it
        // is there to be counted.
        random.Next(index, roll, 77);
        var scene = Bare(random);
        var set = scene.CreateObject("CharSet");
        for (int i = 0; i < children; i++) scene.CreateObject("c" + i, set);
        var script = set.AddComponent<CharSetScript>();
        // The rate is set before the first frame, because the script reads it on starting and
        // turns 0 or less into 10.
        script.naRate = naRate;
        Frames(scene, 1);
        for (int i = 0; i < children; i++) Assert.Equal(i == shown, set.GetChild(i).activeSelf);
        Assert.Equal(rateAfter, script.naRate);
        // One value left out of three means exactly two draws, even when the roll hides the child.
        Assert.Equal(children == 0 ? 3 : 1, random.intsLeft);  // with no children nothing is drawn
    }

    [Fact]
    public void A_background_character_shows_on_a_roll_above_50()
    {
        Assert.False(backCharManager.Shows(0));
        Assert.False(backCharManager.Shows(50));
        Assert.True(backCharManager.Shows(51));
        Assert.True(backCharManager.Shows(99));
        // 51 to 99 are 49 of the 100 possible rolls, so a character shows slightly less than half
        // the time.
        Assert.Equal(49, Enumerable.Range(0, 100).Count(backCharManager.Shows));
    }

    [Fact]
    public void The_characters_fade_out_and_a_fade_in_from_transparent_stays_transparent_while_one_from_a_dim_sprite_returns_to_it()
    {
        var host = Play.Play.Started();
        var chars = Back(host).Find("BackChars");
        var manager = chars.GetComponent<backCharManager>();
        var sprites = Enumerable.Range(0, chars.childCount).Select(i => chars.GetChild(i).GetComponent<SpriteRenderer>()).ToArray();
        foreach (var s in sprites) s.gameObject.SetActive(true);  // a hidden one's fade waits until it is shown
        sprites[0].color = new Color(0.5f, 0.5f, 0.5f, 0.8f);

        manager.fadeOutChars();
        host.Seconds(1.5f);
        // The fade takes 3 s from whatever alpha the sprite has, so halfway 0.8 has become 0.4,
        // and the untouched sprite has gone from 1 to 0.5.
        Assert.Equal(0.4f, sprites[0].color.a, 2);
        Assert.Equal(0.5f, sprites[1].color.a, 2);
        host.Seconds(1.6f);
        Assert.All(sprites, s => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), s.color));

        // A fade in takes the sprite's present alpha as its goal, then starts from 0. After the
        // fade out that goal is 0, so nothing appears.
        manager.fadeInChars();
        host.Seconds(3.1f);
        Assert.All(sprites, s => Assert.Equal(0f, s.color.a));

        var fader = sprites[1].GetComponent<BackCharFader>();
        // Giving the sprite an alpha again gives the fade a goal: it drops to 0 at once, reaches
        // 0.6 * 1.5 / 3 = 0.3 halfway and ends at 0.6.
        sprites[1].color = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        fader.fadeIn();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), sprites[1].color);
        host.Seconds(1.5f);
        Assert.Equal(0.3f, sprites[1].color.a, 2);
        host.Seconds(1.6f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.6f), sprites[1].color);
    }

    [Fact]
    public void A_wobble_punches_the_picked_object_and_comes_again_after_3_to_15_seconds()
    {
        var random = new RecordingRandom();
        // The first wobble takes object 2 and the second object 0; the waits after them are 4 s
        // and 3 s.
        random.Next(2, 0);
        random.NextReal(4f, 3f);
        var scene = Bare(random);
        var objects = Enumerable.Range(0, 3).Select(i => scene.CreateObject("o" + i)).ToArray();
        scene.CreateObject("BackChars").AddComponent<BackAnimScript>().animObj = objects;
        Frames(scene, 1);
        Assert.Equal(new[] { 0, 0, 1 }, objects.Select(o => scene.tweens.CountOn(o, TweenKind.PunchScale)));
        Assert.Equal((BackAnimScript.MIN_WAIT, BackAnimScript.MAX_WAIT), random.realRanges.Single());
        Assert.Equal((3f, 15f), random.realRanges.Single());
        Frames(scene, 45);
        Assert.Equal(Vector3.One, objects[2].localScale);  // back to where it started
        Assert.Equal(0, scene.tweens.CountOn(objects[0], TweenKind.PunchScale));

        // 1 + 45 + 74 makes 120 steps. The first wobble came on step 1, so one 4 s later is due on
        // step 121, which is the single frame run below.
        Frames(scene, 4 * 30 - 46);  // 4 s after the start, less a frame
        Assert.Equal(0, scene.tweens.CountOn(objects[0], TweenKind.PunchScale));
        Frames(scene, 1);
        Assert.Equal(1, scene.tweens.CountOn(objects[0], TweenKind.PunchScale));
        Assert.Equal(2, random.realRanges.Count);
        Frames(scene, 3 * 30 + 1);
        Assert.Equal(3, random.realRanges.Count);
    }

    [Fact]
    public void A_wobble_with_nothing_to_wobble_keeps_its_loop_and_throws_nothing()
    {
        var random = new RecordingRandom();
        random.NextReal(3f, 3f, 3f);
        var scene = Bare(random);
        scene.CreateObject("empty").AddComponent<BackAnimScript>();
        // The first step draws a wait and each wait lasts 90 frames, so draws fall on steps 1, 91
        // and 181. That makes three, although animObj was never set.
        Frames(scene, 2 * 90 + 1);
        Assert.Equal(3, random.realRanges.Count);
        Assert.Equal(0, scene.tweens.Count);
    }

    [Fact]
    public void A_character_wobbles_itself_again_after_3_to_60_seconds()
    {
        var random = new RecordingRandom();
        random.NextReal(10f);
        var scene = Bare(random);
        var go = scene.CreateObject("c");
        go.AddComponent<CharAnimScript>();
        Frames(scene, 1);
        Assert.Equal(1, scene.tweens.CountOn(go, TweenKind.PunchScale));
        Assert.Equal((CharAnimScript.MIN_WAIT, CharAnimScript.MAX_WAIT), random.realRanges.Single());
        Assert.Equal((3f, 60f), random.realRanges.Single());
        // 300 more frames reach step 301, 10 s after the first wobble. The count is 1 and not 2
        // because the first punch has ended by then.
        Frames(scene, 10 * 30);
        Assert.Equal(1, scene.tweens.CountOn(go, TweenKind.PunchScale));
        Assert.Equal(2, random.realRanges.Count);
    }

    static (Mofurin.Engine.Scene scene, GameObject ball) Ball(float rotation)
    {
        var scene = Bare(new RecordingRandom());
        var ball = scene.CreateObject("backBall");
        // The ball starts away from the world's origin, so the tests show that its range is
        // measured from where it started.
        ball.position = new Vector3(1f, 2f, 5f);
        ball.rotation = rotation;
        ball.AddComponent<Balls_Moving_SC>();
        return (scene, ball);
    }

    [Fact]
    public void The_ball_rolls_2_5_a_second_along_its_own_x_axis_and_turns_on_the_first_frame_beyond_3_5()
    {
        var (scene, ball) = Ball(90f);  // its own x axis points up
        var start = ball.position;
        Frames(scene, 30);
        Assert.Equal(start.X, ball.position.X, 4);
        Assert.Equal(start.Z, ball.position.Z);
        Assert.Equal(2.5f, ball.position.Y - start.Y, 3);

        // A frame's step is 2.5 / 30 = 1/12, so the edge at 3.5 is 42 steps out.
        float step = 2.5f / 30f, last = ball.position.Y - start.Y;
        int frame = 30, beyondAt = -1;
        while (frame < 200)
        {
            float before = last;
            Frames(scene, 1); frame++;
            last = ball.position.Y - start.Y;
            // The ball looks at its distance before it moves, so it turns on the frame that began
            // beyond 3.5, not on the one that carried it there. Therefore before is tested here,
            // not last.
            if (beyondAt < 0 && before > 3.5f) beyondAt = frame;  // the frame that sees it beyond
            if (beyondAt < 0) Assert.Equal(step, last - before, 3);
            else if (frame == beyondAt) { Assert.Equal(-step, last - before, 3); break; }
        }
        Assert.InRange(beyondAt, 43, 44);  // 42 steps of 1/12 reach 3.5, give or take the float sums
        // on through the start to the first frame beyond 3.5 the other side, where it turns again
        float before2;
        int back = 0;
        // The loop ends on the frame that moves outward again, so before2 holds the furthest point
        // on the other side. The way across is 7 units, or 84 steps, and the allowance up to 87
        // covers the overrun at both ends and the turning frame.
        do { before2 = last; Frames(scene, 1); last = ball.position.Y - start.Y; back++; } while (last < before2 && back < 200);
        Assert.InRange(before2, -3.5f - step - 1e-3f, -3.5f);
        Assert.InRange(back, 84, 87);
    }

    [Fact]
    public void A_big_step_out_under_the_skip_does_not_stick_the_ball_at_the_edge()
    {
        var (scene, ball) = Ball(0f);
        var start = ball.position;
        // These three steps bring the ball to 0.25. At time scale 7 a step is 0.583, so six more
        // reach 3.75, clearly beyond the edge; starting from 0, six would land on 3.5 itself,
        // where rounding would decide.
        Frames(scene, 3);
        scene.time.timeScale = 7f;
        int guard = 0;
        while (Vector3.Distance(start, ball.position) <= 3.5f && guard++ < 100) Frames(scene, 1);
        float over = Vector3.Distance(start, ball.position);
        Assert.True(over > 3.5f + 2.5f / 30f, "the last step out is longer than a step back at time scale 1");
        scene.time.timeScale = 1f;
        float previous = over;
        // The first steps back are so small that the ball is still beyond 3.5 after them. Turning
        // on distance alone would send it out again, so it must keep its direction while it is
        // already heading inward.
        for (int i = 0; i < 30; i++)
        {
            Frames(scene, 1);
            float now = ball.position.X - start.X;
            Assert.Equal(previous - 2.5f / 30f, now, 3);  // every frame a step back towards the start
            previous = now;
        }
    }

    [Fact]
    public void The_dogs_bark_sounds_at_0_6_and_the_third_demos_cues_are_silent()
    {
        var host = Play.Play.Started();
        var cues = host.scene.CreateObject("demo4");
        var dog = cues.AddComponent<dogDemo4Script>();
        dog.dogSE = new AudioClip("dogSE");
        var dummy = cues.AddComponent<dummyDemo3>();
        host.Frames(1);
        // Sounds are counted from this frame on, so whatever played while the game started doesn't
        // matter.
        long from = host.scene.time.frameCount;
        dummy.playSE_waa(); dummy.playSE_yaa(); dummy.playSE_ooo(); dummy.playSE_zannen(); dummy.playSE_kaero(); dummy.playSE_okashi();
        Assert.Empty(Play.Play.SoundsSince(host, from));
        dog.playSE_dog();
        // Music is filtered out because the history holds it too, and Single then shows that one
        // call gives one sound.
        var bark = Assert.Single(host.scene.audio.history, e => !e.music && e.frame >= from);
        Assert.Equal("dogSE", bark.clip);
        Assert.Equal(0.6f, bark.volume);
    }
}
