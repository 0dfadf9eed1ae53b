/*
 * Checks which background a lock level and a roll choose, and that starting the game puts exactly
 * one background into the scene for the saved level.
 */
using System.Linq;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Game;
using Mofurin.Game.Scenery;
using Xunit;

namespace Mofurin.Tests.Scenery;

public class BackgroundTests
{
    /// <summary>
    /// The cases sit on the borders: at level 3 rolls below 60 give 1; at level 7 rolls below 50
    /// give 2 and those from 50 to 79 give 1. Everything else listed gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 10, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 59, 1)]
    [InlineData(3, 60, 0)]
    [InlineData(6, 100, 0)]
    [InlineData(7, 0, 2)]
    [InlineData(7, 49, 2)]
    [InlineData(7, 50, 1)]
    [InlineData(7, 79, 1)]
    [InlineData(11, 80, 0)]
    public void The_background_follows_the_level(int level, int roll, int index)
        => Assert.Equal(index, BackScript.ChooseIndex(level, roll));

    [Fact]
    public void The_start_puts_up_one_background_for_the_saved_level()
    {
        var store = new MemorySettingsStore();
        store.SetInt("LOCKLEVEL", 1);
        var host = new GameHost(settings: store);
        host.Frames(1);
        var backs = host.scene.Roots.Where(r => r.name.StartsWith("Back") && r.name.EndsWith("(Clone)")).ToList();
        var back = Assert.Single(backs);
        Assert.Equal("Back0(Clone)", back.name);
        Assert.Equal("Stage/back0", back.GetComponent<SpriteRenderer>().sprite);
        Assert.True(back.activeInHierarchy);
    }
}
