using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Desktop.Input;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Scenery;
using Mofurin.Tests.Engine;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class DrawOrderTests
{
    readonly Scene scene = TestScene.New();
    readonly Camera camera;
    readonly StageProjection projection;

    public DrawOrderTests()
    {
        var cam = scene.CreateObject("Main Camera");
        cam.localPosition = new Vector3(0f, 0.3f, -10f);
        camera = cam.AddComponent<Camera>();
        // a 640 x 1138 window: the stage whole, 100 pixels a unit
        camera.orthographicSize = 5.69f;
        scene.screen.width = 640; scene.screen.height = 1138;
        projection = new StageProjection(camera, StageViewport.Fit(640, 1138));
    }

    SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, float z = 0f, GameObject parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = new Vector3(0f, 0f, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = "Stage/" + name;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    T Widget<T>(string name, int depth = 0, GameObject parent = null) where T : UIWidget, new()
    {
        var go = scene.CreateObject(name, parent);
        var w = go.AddComponent<T>();
        w.depth = depth;
        return w;
    }

    List<string> Order()
    {
        var list = new DrawList(projection);
        list.Build(scene);
        return list.Items.Select(i => i.source.gameObject.name).ToList();
    }

    [Fact]
    public void Sprites_go_by_layer_then_order_then_depth_the_UI_over_them_and_queue_4000_over_the_UI()
    {
        Widget<UILabel>("label", depth: 2);
        Sprite("front", "Front");
        Sprite("near", z: -1f);
        Sprite("far", z: 3f);
        Sprite("ordered", order: 5, z: -5f);
        Sprite("back", "Back");
        Widget<UISprite>("panelBack", depth: 0);
        var fx = Sprite("effectOverUI", "Default");
        fx.gameObject.AddComponent<RenderFrontThanUI>();
        scene.Step();

        Assert.Equal(new[] { "back", "far", "near", "ordered", "front", "panelBack", "label", "effectOverUI" }, Order());
    }

    [Fact]
    public void Inactive_objects_disabled_sprites_and_sprites_without_a_picture_are_not_drawn()
    {
        Sprite("shown");
        Sprite("hidden").gameObject.SetActive(false);
        var parent = scene.CreateObject("closedBook");
        Sprite("onClosedBook", parent: parent);
        parent.SetActive(false);
        Sprite("off").enabled = false;
        Sprite("empty").sprite = null;
        Assert.Equal(new[] { "shown" }, Order());
    }

    [Fact]
    public void A_clipping_panel_clips_its_widgets_to_its_region_moved_by_the_clip_offset()
    {
        var book = scene.CreateObject("book");
        var panel = book.AddComponent<UIPanel>();
        panel.clipping = true;
        panel.clipCenter = new Vector2(0f, 0.3f);
        panel.clipSize = new Vector2(2f, 1f);
        Widget<UISprite>("inside", parent: book);
        Widget<UISprite>("outsideThePanel");

        var list = new DrawList(projection);
        list.Build(scene);
        var inside = list.Items.Single(i => i.source.gameObject.name == "inside").clip;
        var outside = list.Items.Single(i => i.source.gameObject.name == "outsideThePanel").clip;
        // 100 pixels a unit: 2 x 1 units around the view's centre
        Assert.Equal((220, 519, 200, 100), (inside.X, inside.Y, inside.Width, inside.Height));
        Assert.Equal((0, 0, 640, 1138), (outside.X, outside.Y, outside.Width, outside.Height));

        // scrolled: the panel moves one way, the offset the other, and the window on the screen stays put
        book.localPosition = new Vector3(-1.5f, 0f, 0f);
        panel.clipOffset = new Vector2(1.5f, 0f);
        list.Build(scene);
        inside = list.Items.Single(i => i.source.gameObject.name == "inside").clip;
        Assert.Equal((220, 519, 200, 100), (inside.X, inside.Y, inside.Width, inside.Height));
    }

    [Fact]
    public void The_UI_keeps_its_place_on_the_screen_when_the_camera_moves_but_the_stage_does_not()
    {
        var label = Widget<UILabel>("coins");
        label.gameObject.localPosition = new Vector3(-2.2f, 4.4f, 0f);
        var before = projection.WidgetQuad(label).center;
        var stageBefore = projection.WorldToWindow(Vector3.Zero);
        camera.gameObject.localPosition = new Vector3(0f, -6.4f, -10f);
        Assert.Equal(before, projection.WidgetQuad(label).center);
        Assert.Equal(stageBefore.Y - 670f, projection.WorldToWindow(Vector3.Zero).Y, 2);
    }
}

public class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)]     // the default portrait window, the widest shape the stage takes whole
    [InlineData(1080, 2340, 0, 1080)]  // taller screens see more above and below
    [InlineData(640, 960, 50, 540)]    // too wide: side bars, or the bottom buttons would lie under the banner
    [InlineData(960, 720, 277, 405)]
    [InlineData(1920, 1080, 656, 608)]
    public void The_stage_fills_the_window_unless_it_is_too_wide_then_side_bars_centre_it(int w, int h, int x, int stageWidth)
    {
        var fit = StageViewport.Fit(w, h);
        Assert.Equal((x, 0, stageWidth, h), (fit.x, fit.y, fit.width, fit.height));
        Assert.Equal(x > 0, fit.hasBars);
        // whatever the shape, the camera shows 6.4 units across the stage
        Assert.Equal(6.4f, 2f * Scale2dCamera.OrthographicSize(640, 100f, fit.width, fit.height) * fit.width / fit.height, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1f)]       // at rest: upright portrait
    [InlineData(0.1f, -0.1f, 0f, -1f)]  // a stick barely off centre is still at rest
    [InlineData(1f, 0f, 1f, 0f)]        // right arrow: gravity to the right
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]        // up arrow: the phone upside down
    [InlineData(1f, -1f, 0.7071f, -0.7071f)]
    public void Tilt_points_gravity_where_the_keys_or_stick_point_with_one_g(float x, float y, float ax, float ay)
    {
        var a = Tilt.FromDirection(x, y);
        Assert.Equal(ax, a.X, 3);
        Assert.Equal(ay, a.Y, 3);
        Assert.Equal(0f, a.Z);
    }
}

public class StageLayoutTests
{
    [Fact]
    public void The_slot_is_a_hit_area_the_scene_pick_finds_and_the_lever_area_waits_for_a_coin()
    {
        var host = new GameHost();
        host.Frames(1);
        var scene = host.scene;
        var slot = scene.Find("CoinInsertArea");
        Assert.True(slot.activeInHierarchy);
        Assert.Equal("CoinInsertArea", scene.physics.Pick(slot.position)?.gameObject.name);

        var lever = scene.Find("LeverArea");
        Assert.False(lever.activeSelf);
        Assert.NotEqual("LeverArea", scene.physics.Pick(lever.position)?.gameObject.name);
        lever.SetActive(true);
        host.Frames(1);
        Assert.Equal("LeverArea", scene.physics.Pick(lever.position)?.gameObject.name);
    }

    [Fact]
    public void The_machine_and_the_main_buttons_fit_the_widest_view_and_the_coin_field_lies_below()
    {
        var host = new GameHost();
        host.scene.screen.width = 640; host.scene.screen.height = 960;
        host.Frames(1);
        var camera = host.stage.camera;
        foreach (var name in new[] { "machineBody", "CoinInsertArea", "machineLeverBase", "ejectArea", "bookButton", "coinButton", "capsuleButton", "UFOButton" })
        {
            var p = camera.WorldToScreenPoint(host.scene.Find(name).position);
            Assert.True(p.X > 0 && p.X < 640 && p.Y > 0 && p.Y < 960, name + " is off the screen at " + p);
        }
        Assert.True(camera.WorldToScreenPoint(host.scene.Find("coinField").position).Y > 960);
        var book = host.scene.Find("bookButton");
        string picture = Mofurin.Game.Art.ArtPaths.BtnBook;
        Assert.Equal(book.GetComponent<UIButton>().isEnabled ? picture : Mofurin.Game.Art.ArtPaths.Off(picture), book.GetComponent<UISprite>().spriteName);
        Assert.Same(host.stage.director.capsuleButton, host.scene.Find("capsuleButton").GetComponent<UIButton>());
    }
}
