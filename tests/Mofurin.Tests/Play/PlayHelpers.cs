using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Tests.Play;

/// <summary>A random source that gives queued integers first, then a seeded sequence.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<int> ints = new Queue<int>();
    readonly SeededRandom rest = new SeededRandom(7);

    public void Next(params int[] values) { foreach (var v in values) ints.Enqueue(v); }
    public int Range(int minInclusive, int maxExclusive) => ints.Count > 0 ? ints.Dequeue() : rest.Range(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) => rest.Range(minInclusive, maxInclusive);
}

public static class Play
{
    /// <summary>The save of a player who has finished the tutorial.</summary>
    public static MemorySettingsStore PastTheTutorial(int coins = 10)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", coins);
        return settings;
    }

    /// <summary>
    /// A game just past its opening (4 s on a later start, 26 s on the first): in the machine scene, its capsules
    /// come to rest in the globe in the 2 s since they were made.
    /// </summary>
    public static GameHost Started(MemorySettingsStore settings = null, IRandomSource random = null)
    {
        var host = new GameHost(settings: settings, random: random);
        ToTheMachine(host);
        return host;
    }

    /// <summary>Runs frames until the machine scene begins (at most the first start's opening and a second), then three more.</summary>
    public static void ToTheMachine(GameHost host)
    {
        for (int i = 0; i < 27 * 30 && host.stage.director.scene != Mofurin.Game.Stage.MainCameraScript.SCENE_NAME.CRANE; i++) host.Frames(1);
        Xunit.Assert.Equal(Mofurin.Game.Stage.MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);
        host.Frames(3);
    }

    public static List<GameObject> Capsules(GameHost host)
    {
        var area = host.stage.machine.capsulesArea;
        var list = new List<GameObject>();
        for (int i = 0; i < area.childCount; i++)
            if (!area.GetChild(i).isDestroyed && area.GetChild(i).name == "Capsule(Clone)") list.Add(area.GetChild(i));
        return list;
    }

    /// <summary>Pays, turns the lever's worth (the capsule drops into the outlet) and waits for it to lie there.</summary>
    public static void PayAndEject(GameHost host)
    {
        Xunit.Assert.True(host.stage.core.playGame());
        host.stage.director.isInPlay = true;
        host.stage.core.ejectCapsule();
        host.Seconds(0.6f);
    }

    /// <summary>Sounds asked for since a frame, by clip name.</summary>
    public static string[] SoundsSince(GameHost host, long frame)
        => host.scene.audio.history.Where(e => !e.music && e.frame >= frame).Select(e => e.clip).ToArray();
}
