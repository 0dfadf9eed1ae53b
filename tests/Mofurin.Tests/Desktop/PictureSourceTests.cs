/*
 * Drives PictureSource with resources that fail in different ways, and checks that a bad picture
 * costs one log line and a placeholder instead of an exception. Sprites in a scene name the paths,
 * PicturePrefetch gathers and draws them, and a list log records what was said. A separate theory
 * pins the density chosen for a stage width.
 */
using System;
using System.Linq;
using Mofurin.Desktop.Rendering;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Tests.Engine;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class PictureSourceTests
{
    /// <summary>
    /// One path for each outcome: 006 throws, 007 carries 10 bytes where 32 x 32 pixels of 4 bytes
    /// need 4096, 008 is whole with 2 x 2 x 4 = 16, and the rest give null.
    /// </summary>
    sealed class Art : IResources
    {
        public string LoadText(string path) => null;
        public SoundClip LoadSound(string name) => null;
        public Picture LoadPicture(string path) => path switch
        {
            "Dots/006" => throw new InvalidOperationException("the dot pattern has no row 40."),
            "Dots/007" => new Picture(32, 32, new byte[10]),
            "Dots/008" => new Picture(2, 2, new byte[16]),
            _ => null,
        };
    }

    [Fact]
    public void A_picture_that_fails_to_draw_is_said_once_in_the_log_with_its_path_and_shows_as_a_placeholder()
    {
        var scene = TestScene.New();
        var log = (ListLog)scene.services.log;
        foreach (var (name, picture) in new[] { ("a", "Dots/006"), ("b", "Dots/006"), ("c", "Dots/007"), ("d", "Dots/008"), ("e", "Image/none") })
            scene.CreateObject(name).AddComponent<SpriteRenderer>().sprite = picture;
        scene.CreateObject("button").AddComponent<UISprite>().spriteName = "Dots/006";
        var source = new PictureSource(new Art(), log);

        var prefetch = new PicturePrefetch(source);
        prefetch.Ask(scene);
        prefetch.Ask(scene);
        var drawn = prefetch.Wait();
        source.Prepare("Dots/006");   // drawn again, as by the renderer: nothing more is said

        Assert.Equal(2, drawn["Dots/008"].width);
        Assert.Equal(128, drawn["Dots/006"].width);   // the placeholder
        string failed = Assert.Single(log.lines, l => l.Contains("Dots/006"));
        Assert.Contains("the dot pattern has no row 40", failed);
        // The exception's message already ends in a full stop, so a log line that added its own
        // would show two.
        Assert.DoesNotContain("..", failed);
        Assert.Single(log.lines, l => l.Contains("Dots/007") && l.Contains("broken"));
        Assert.Single(log.lines, l => l.Contains("Image/none"));
        Assert.DoesNotContain(log.lines, l => l.Contains("Dots/008"));
        Assert.Equal(3, log.lines.Count);
    }

    /// <summary>
    /// Rows sit on both sides of each step: 640 still gives 0.5 and 641 gives 0.75; 960 still gives
    /// 0.75 and 961 gives 1.
    /// </summary>
    [Theory]
    [InlineData(64, 0.5f)]
    [InlineData(540, 0.5f)]     // the default window
    [InlineData(640, 0.5f)]
    [InlineData(641, 0.75f)]
    [InlineData(960, 0.75f)]
    [InlineData(961, 1f)]
    [InlineData(1080, 1f)]
    [InlineData(2160, 1f)]      // no more than whole
    public void The_art_is_drawn_at_the_density_the_stage_width_needs(int stageWidth, float scale)
        => Assert.Equal(scale, PictureScale.For(stageWidth));
}
