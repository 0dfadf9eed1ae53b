using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Field;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>Playing the rewarded video and the offers it pays, through the host.</summary>
public static class VideoPlay
{
    /// <summary>The save of a player past the tutorial and past the first bonus capsule, with a machine of some capsules.</summary>
    public static MemorySettingsStore PlayedSave(int coins, int capsules, int opened = 20)
    {
        var settings = Play.PastTheTutorial(coins);
        settings.SetInt("FLAGFIRSTBONUS", 0);
        settings.SetInt("NUMOFCAPSULE", capsules);
        settings.SetInt("NUMOFGETCAPSULE", opened);
        return settings;
    }

    /// <summary>A game in the machine scene whose machine holds at most <paramref name="max"/> capsules.</summary>
    public static GameHost Started(MemorySettingsStore settings, int max = 15, IRandomSource random = null)
    {
        var host = new GameHost(settings: settings, random: random, start: true);
        host.stage.core.NUM_OF_CAPSULE_MAX = max;
        return Ready(host);
    }

    /// <summary>Runs a built host through its opening on to the machine scene, with the video loaded (or failed) by then.</summary>
    public static GameHost Ready(GameHost host)
    {
        host.Frames(1);
        for (int i = 0; i < 60 * 30 && host.stage.director.scene != Game.Stage.MainCameraScript.SCENE_NAME.CRANE; i++) host.Frames(1);
        Assert.Equal(Game.Stage.MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);
        host.Seconds(0.1f);
        return host;
    }

    /// <summary>Runs frames until the video is on the screen (at most a few seconds).</summary>
    public static void UntilShown(GameHost host)
    {
        for (int i = 0; i < 90 && !host.video.isShowing; i++) host.Frames(1);
        Assert.True(host.video.isShowing, "the video did not start");
        Assert.True(host.stage.ads.adVideo.activeInHierarchy);
    }

    /// <summary>Watches the shown video for some frames, then clicks its close control (seen in the next frame).</summary>
    public static void WatchAndClose(GameHost host, int frames = 182)
    {
        host.Frames(frames);
        host.Press(host.stage.ads.closeButton.gameObject);
        host.Release();
        host.Frames(1);
    }

    /// <summary>The capsules in the machine by child index: (index, is a bonus capsule).</summary>
    public static (int index, bool bonus)[] Machine(GameHost host)
    {
        var area = host.stage.machine.capsulesArea;
        return Enumerable.Range(0, area.childCount)
            .Where(i => !area.GetChild(i).isDestroyed && area.GetChild(i).name == "Capsule(Clone)")
            .Select(i => (i, area.GetChild(i).GetComponent<Capsule>().isBonusCapsule)).ToArray();
    }

    public static int Bonus(GameHost host) => Machine(host).Count(c => c.bonus);

    public static int Roots(GameHost host, string name) => host.scene.Roots.Count(r => !r.isDestroyed && r.name == name);
}
