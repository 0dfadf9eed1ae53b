using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Scenery;
using Mofurin.Tests.Engine;
using Xunit;

namespace Mofurin.Tests.Scenery;

[Collection("NyDebug")]
public class ScreenFitAndDebugLogTests
{
    [Theory]
    [InlineData(1080, 1920, 5.69f)]
    [InlineData(640, 960, 4.8f)]
    [InlineData(540, 960, 5.69f)]
    [InlineData(1920, 1080, 1.8f)]
    public void The_camera_keeps_six_point_four_units_across(int w, int h, float size)
    {
        var scene = TestScene.New();
        scene.screen.width = w;
        scene.screen.height = h;
        var go = scene.CreateObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<Scale2dCamera>();
        scene.Frames(2);
        Assert.Equal(size, cam.orthographicSize, 4);
        Assert.Equal(6.4f, 2f * cam.orthographicSize * cam.aspect, 1);
    }

    sealed class Gui : IImmediateGui
    {
        public Color color { get; set; } = Color.white;
        public readonly List<(float y, string text, Color color)> labels = new List<(float, string, Color)>();
        public void Label(Rect rect, string text) => labels.Add((rect.y, text, color));
    }

    [Fact]
    public void The_log_keeps_twenty_lines_and_draws_the_newest_on_top()
    {
        NyDebug.Init();
        for (int i = 1; i <= 25; i++) NyDebug.PushLog("line " + i, false);
        Assert.Equal(20, NyDebug.logQueue.Count);
        Assert.Equal("line 6", NyDebug.logQueue.Peek());

        NyDebug.Init();
        NyDebug.PushLog("old", false);
        NyDebug.PushLog("mid", false);
        NyDebug.PushLog("new", false);
        var gui = new Gui();
        Mofurin.Engine.UI.Gui.current = gui;
        var red = new Color(1, 0, 0, 1);
        NyDebug.RenderLog(new Rect(0, 10, 300, 20), red);
        Mofurin.Engine.UI.Gui.current = null;
        Assert.Equal(new[] { (50f, "old", red), (30f, "mid", red), (10f, "new", red) }, gui.labels);
        Assert.Equal(Color.white, gui.color);
    }

    [Fact]
    public void Objects_in_front_of_the_UI_include_children_added_later()
    {
        var scene = TestScene.New();
        var go = scene.CreateObject("effect");
        var own = go.AddComponent<SpriteRenderer>();
        go.AddComponent<RenderFrontThanUI>();
        scene.Frames(2);
        Assert.Equal(4000, own.renderQueue);
        var late = scene.CreateObject("late", go).AddComponent<SpriteRenderer>();
        Assert.Equal(3000, late.renderQueue);
        scene.Frames(1);
        Assert.Equal(4000, late.renderQueue);
    }
}

[CollectionDefinition("NyDebug", DisableParallelization = true)]
public class NyDebugCollection { }
