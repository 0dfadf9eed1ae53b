using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Game;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>Every capsule that arrives in the machine sparkles where it appears, with one pop of sound a frame.</summary>
public class CapsuleArrivalTests
{
    /// <summary>Frame by frame: the capsules new in the machine, the sparkles new on the stage and the spawn pops started.</summary>
    sealed class Arrivals
    {
        readonly GameHost host;
        readonly HashSet<GameObject> capsules = new HashSet<GameObject>(), sparkles = new HashSet<GameObject>();
        public int arrived, sparkled, popFrames;

        public Arrivals(GameHost host)
        {
            this.host = host;
            capsules.UnionWith(Play.Capsules(host));
            sparkles.UnionWith(Sparkles());
        }

        IEnumerable<GameObject> Sparkles() => host.scene.Roots.Where(r => !r.isDestroyed && r.name == "spawnParticle(Clone)");

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Frames(1);
                long frame = host.scene.time.frameCount;
                var newCapsules = Play.Capsules(host).Where(capsules.Add).ToList();
                var newSparkles = Sparkles().Where(sparkles.Add).ToList();
                int pops = host.scene.audio.history.Count(e => e.frame == frame && e.clip == "capsuleSpawnSE");
                Assert.True(pops <= 1, $"frame {frame}: the spawn pop started {pops} times");
                // each new capsule has its sparkle in the frame it appears, where it is
                Assert.Equal(newCapsules.Count, newSparkles.Count);
                foreach (var c in newCapsules)
                    Assert.Contains(newSparkles, s => s.position == c.position);
                if (newCapsules.Count > 0) Assert.True(pops == 1, $"frame {frame}: {newCapsules.Count} capsules arrived without the spawn pop");
                arrived += newCapsules.Count;
                sparkled += newSparkles.Count;
                popFrames += pops;
            }
        }
    }

    [Fact]
    public void The_first_fill_after_the_opening_sparkles_each_capsule_with_one_pop()
    {
        var settings = Play.PastTheTutorial();
        settings.SetInt("NUMOFCAPSULE", 7);
        var host = new GameHost(settings: settings);
        var watch = new Arrivals(host);
        for (int i = 0; i < 27 * 30 && host.stage.director.scene != Game.Stage.MainCameraScript.SCENE_NAME.CRANE; i++) watch.Frames(1);
        watch.Frames(3);
        Assert.Equal(7, watch.arrived);
        Assert.Equal(7, watch.sparkled);
        Assert.Equal(1, watch.popFrames);
    }

    [Fact]
    public void A_restock_sparkles_all_fifteen_with_one_pop_and_the_sparkles_clear_away()
    {
        var host = Play.Started();
        var core = host.stage.core;
        foreach (var c in Play.Capsules(host)) host.scene.Destroy(c);
        core.numOfCapsule = 0;
        core.capsuleSapwnTime = host.clock.UtcNow;
        host.Seconds(2.5f);   // the sparkles of the first fill are gone
        host.clock.utc = core.capsuleSapwnTime + TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME);
        var watch = new Arrivals(host);
        watch.Frames(1);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, watch.arrived);
        Assert.Equal(1, watch.popFrames);
        watch.Frames(75);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, watch.sparkled);
        Assert.Equal(0, host.scene.Roots.Count(r => !r.isDestroyed && r.name == "spawnParticle(Clone)"));
    }

    [Fact]
    public void Fever_sparkles_each_capsule_it_adds_and_pops_once_a_frame_where_the_core_pops_too()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 3), max: 10);
        host.Frames(1);
        host.Tap(host.stage.director.feverButton.gameObject);
        VideoPlay.UntilShown(host);
        VideoPlay.WatchAndClose(host);
        var watch = new Arrivals(host);
        watch.Frames(75);
        Assert.Equal(7, watch.arrived);
        Assert.Equal(7, watch.sparkled);
        // three capsules turned bonus and seven arrived, each its own frame 0.14 s apart
        Assert.Equal(10, watch.popFrames);
    }
}
