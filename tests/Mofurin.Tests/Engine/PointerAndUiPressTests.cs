/*
 * Checks the way of a pointer press from raw reports to the button or component that answers it.
 * PointerFrames turns counted presses and releases into held, down and up flags for one frame, and
 * a scene gives its components the same flags from what ReportPointer has gathered. The tests
 * therefore report first and step afterwards, while a PointerWatcher writes down one entry per
 * frame step. The UI tests place widgets before a fixed camera, ask which one takes a press, and
 * compare that with the order and place in which the renderer draws them.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Input;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Xunit;

namespace Mofurin.Tests.Engine;

/// <summary>What a component sees of the pointer in its own frame step.</summary>
sealed class PointerWatcher : Component
{
    /// <summary>
    /// One entry per Update, so the index counts the frames since the watcher was added, not the
    /// frames of the scene.
    /// </summary>
    public readonly List<(bool held, bool down, bool up, bool ui)> seen = new List<(bool, bool, bool, bool)>();
    /// <summary>
    /// A test plugs in a button's call counter here, which lets Update show whether the handler ran
    /// before or after the components' steps.
    /// </summary>
    public System.Func<int> clicks = () => 0;
    /// <summary>
    /// Stays -1 until a press is seen, which keeps "no press came" apart from "a press came, but no
    /// handler had run yet" (0).
    /// </summary>
    public int clicksSeenAtPress = -1;

    protected override void Update()
    {
        var input = scene.input;
        seen.Add((input.pointerHeld, input.pointerDown, input.pointerUp, input.pressTakenByUI));
        if (input.pointerDown) clicksSeenAtPress = clicks();
    }

    /// <summary>
    /// Leaves out the UI flag for tests that only care about the button. Asking for a frame that
    /// was not stepped throws, so a missing step fails the test.
    /// </summary>
    public (bool held, bool down, bool up) Edges(int frame) => (seen[frame].held, seen[frame].down, seen[frame].up);
}

public class PointerFramesTests
{
    /// <summary>
    /// Keeps what one frame must hand on to the next, such as a release still owed. The test class
    /// is created anew for each test, so each starts with no button down, but the order of Frame
    /// calls within a test matters.
    /// </summary>
    PointerFrames frames;

    (bool held, bool down, bool up, Vector2 at) Frame(int presses, int releases, bool heldNow, Vector2 pressAt = default, Vector2 now = default)
    {
        frames.Next(presses, releases, pressAt, heldNow, now, out bool held, out bool down, out bool up, out var at);
        return (held, down, up, at);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_press_at_its_place_then_a_release_on_the_next_frame()
    {
        // The button is already up when the frame looks (heldNow is false) and the pointer has
        // moved on to (10, 10). The counted press still makes the frame held and down at (400,
        // 530), and the release is kept back for the next frame, which reports no event of its
        // own.
        var p = new Vector2(400, 530);
        Assert.Equal((true, true, false, p), Frame(1, 1, false, p, new Vector2(10, 10)));
        var next = Frame(0, 0, false, default, new Vector2(10, 10));
        Assert.Equal((false, false, true), (next.held, next.down, next.up));
        var idle = Frame(0, 0, false);
        Assert.Equal((false, false, false), (idle.held, idle.down, idle.up));
    }

    [Fact]
    public void A_hold_is_down_once_held_every_frame_and_up_once()
    {
        // The initialiser runs the five calls from left to right, and each depends on the state
        // left by the one before, so they cannot be reordered.
        var seen = new[]
        {
            Frame(1, 0, true), Frame(0, 0, true), Frame(0, 0, true), Frame(0, 1, false), Frame(0, 0, false),
        }.Select(f => (f.held, f.down, f.up)).ToArray();
        Assert.Equal(new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Lifting_and_pressing_again_between_two_frames_is_a_release_and_a_new_press()
    {
        Frame(1, 0, true);
        // The button was down before and is down now, so polling alone would see one long hold.
        // The counts of one press and one release reveal the gap, and all three flags are true in
        // the same frame, with the position of the new press.
        var again = Frame(1, 1, true, new Vector2(5, 6));
        Assert.Equal((true, true, true, new Vector2(5, 6)), again);
        // No release may be left over from the frame before: the button is still down, so this is
        // a plain hold.
        var still = Frame(0, 0, true);
        Assert.Equal((true, false, false), (still.held, still.down, still.up));
    }

    [Fact]
    public void Without_the_event_watch_the_polled_button_alone_still_works()
    {
        // With both counts at zero, the edges come from comparing heldNow with the previous frame:
        // up to down gives a press, down to up a release.
        Assert.Equal((true, true, false), Pick(Frame(0, 0, true)));
        Assert.Equal((false, false, true), Pick(Frame(0, 0, false)));
    }

    static (bool, bool, bool) Pick((bool held, bool down, bool up, Vector2 at) f) => (f.held, f.down, f.up);
}

public class PointerPipelineTests
{
    [Fact]
    public void The_scene_computes_held_pressed_and_released_from_what_the_host_reports_before_the_components_step()
    {
        var scene = TestScene.New();
        // The watcher is added before the first step, so frame 0 of its list is the frame that
        // sees the press.
        var watcher = scene.CreateObject("watcher").AddComponent<PointerWatcher>();
        var input = scene.input;
        var a = new Vector2(100, 200);
        var b = new Vector2(140, 260);

        input.ReportPointer(true, a, presses: 1, pressPosition: a);
        scene.Step();
        Assert.Equal(a, input.pointerPosition);
        scene.Step();                                  // no new report: the button is still down
        // The drag carries no press or release count, so it moves the position and leaves the hold
        // as it was.
        input.ReportPointer(true, b);                  // dragged
        scene.Step();
        Assert.Equal(b, input.pointerPosition);
        input.ReportPointer(false, b, releases: 1);
        scene.Step();
        scene.Step();

        Assert.Equal(new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false) },
                     Enumerable.Range(0, 5).Select(watcher.Edges));
    }

    public static IEnumerable<object[]> QuickClicks => new[]
    {
        // as the window reports it: one report carrying both events
        new object[] { new[] { (false, 1, 1) } },
        // as the headless host scripts it: a press, then a release, both before the frame
        new object[] { new[] { (true, 1, 0), (false, 0, 1) } },
    };

    [Theory]
    [MemberData(nameof(QuickClicks))]
    public void A_press_and_release_within_one_frame_is_one_press_there_then_a_release(IEnumerable<(bool held, int presses, int releases)> reports)
    {
        var scene = TestScene.New();
        var watcher = scene.CreateObject("watcher").AddComponent<PointerWatcher>();
        var at = new Vector2(320, 500);
        // Only a report with a press is made at the clicked place; the lone release comes from (1,
        // 1). The position checked after the first step must therefore be the press's own and not
        // the last one reported.
        foreach (var r in reports) scene.input.ReportPointer(r.held, r.presses > 0 ? at : new Vector2(1, 1), r.presses, r.releases, at);
        scene.Step();
        Assert.Equal(at, scene.input.pointerPosition);
        scene.Frames(3);

        // One step and then three make four frames. Both ways of reporting must give the same
        // four, with the release in frame 1 and nothing repeated after it.
        Assert.Equal(new[] { (true, true, false), (false, false, true), (false, false, false), (false, false, false) },
                     Enumerable.Range(0, 4).Select(watcher.Edges));
    }

    [Fact]
    public void The_headless_hosts_tap_and_hold_reach_the_game_as_the_windows_click_and_hold_do()
    {
        // a new player who has seen the prologue through: the short opening, whose blocker takes every press
        var settings = new Mofurin.Engine.Platform.MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        var host = new GameHost(settings: settings);
        Mofurin.Tests.Play.Play.ToTheMachine(host);
        var slot = host.scene.Find("CoinInsertArea").position;

        var tap = host.scene.CreateObject("tapWatcher").AddComponent<PointerWatcher>();
        host.Tap(slot);
        host.Frames(1);
        // The watcher must be gone before the hold begins, because its whole list is compared
        // below and further frames would add entries. The tap fills two frames, press and release,
        // and the extra frame shows the idle state.
        host.scene.DestroyImmediate(tap.gameObject);

        var hold = host.scene.CreateObject("holdWatcher").AddComponent<PointerWatcher>();
        // The 3 is the number of frames the button is held: three held entries, then the release,
        // then the idle frame run below.
        host.Hold(slot, 3);
        host.Frames(1);

        Assert.Equal(new[] { (true, true, false, false), (false, false, true, false), (false, false, false, false) }, tap.seen);
        Assert.Equal(new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false) },
                     Enumerable.Range(0, 5).Select(hold.Edges));
        // The position survives the release, so after the hold the pointer still rests on the
        // slot.
        Assert.Equal(host.ToScreen(slot), host.scene.input.pointerPosition);
    }
}

public class UiPressTests
{
    readonly Scene scene = TestScene.New();
    readonly Camera camera;

    public UiPressTests()
    {
        // 100 pixels a unit on a 640 x 960 screen; the UI is seen from (0, 0.3)
        var cam = scene.CreateObject("Main Camera");
        // With an orthographic size of 4.8 the view is 9.6 units high, which over 960 pixels gives
        // the 100 pixels a unit.
        cam.localPosition = new Vector3(0f, 0.3f, -10f);
        camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 4.8f;
        scene.screen.width = 640; scene.screen.height = 960;
    }

    sealed class Clicks { public int count; public void Click() => count++; }

    (GameObject go, Clicks clicks) Button(string name, Vector3 at, GameObject parent = null, float width = 1.4f, float height = 0.8f)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        var face = go.AddComponent<UISprite>();
        face.width = width; face.height = height;
        var clicks = new Clicks();
        go.AddComponent<UIButton>().onClick = clicks.Click;
        return (go, clicks);
    }

    Vector2 Screen(Vector3 ui) => camera.UIToScreenPoint(ui);

    /// <summary>A quick click at a point of the UI; the scene runs the frame that sees the press.</summary>
    void Press(Vector3 ui)
    {
        var at = Screen(ui);
        // Both reports come before the one step, so this frame sees the press and the release
        // falls into the next. Tests that press again run some frames in between to let that
        // release pass.
        scene.input.ReportPointer(true, at, presses: 1, pressPosition: at);
        scene.input.ReportPointer(false, at, releases: 1);
        scene.Step();
    }

    [Theory]
    [InlineData("enabled", 1, true)]
    [InlineData("standard", 1, true)]
    [InlineData("disabled", 0, true)]          // greyed out: no call, and the press stays the UI's
    [InlineData("notInteractable", 0, true)]
    [InlineData("inactive", 0, false)]
    [InlineData("parentInactive", 0, false)]
    [InlineData("buttonSwitchedOff", 0, false)]
    [InlineData("widgetSwitchedOff", 0, false)]
    [InlineData("beside", 0, false)]
    [InlineData("scaledToNothing", 0, false)]   // a button grown from zero width, not yet shown
    [InlineData("turnedAway", 0, false)]       // a long bar turned upright does not reach the point
    [InlineData("turnedOnto", 1, true)]
    [InlineData("clippedAway", 0, false)]      // scrolled out of its panel's clip region
    [InlineData("insideClip", 1, true)]
    public void A_press_reaches_an_active_enabled_button_under_it(string setup, int calls, bool takenByUI)
    {
        var holder = scene.CreateObject("holder");
        var at = new Vector3(1f, -2f, 0f);
        var (go, clicks) = Button("btn", at, holder);
        var press = at;
        switch (setup)
        {
            case "standard":
            case "notInteractable":
                // The plain button is switched off so that only the standard one can answer, and
                // both cases share the counter. They differ in interactable alone.
                go.GetComponent<UIButton>().enabled = false;
                var std = go.AddComponent<UIButtonStd>();
                std.onClick = clicks.Click;
                std.interactable = setup == "standard";
                break;
            // Not the same as enabled = false further down: a button with isEnabled off still
            // takes the press without calling its handler, while a switched off component lets the
            // press go by.
            case "disabled": go.GetComponent<UIButton>().isEnabled = false; break;
            case "inactive": go.SetActive(false); break;
            case "parentInactive": holder.SetActive(false); break;
            case "buttonSwitchedOff": go.GetComponent<UIButton>().enabled = false; break;
            case "widgetSwitchedOff": go.GetComponent<UISprite>().enabled = false; break;
            // The face ends 0.7 from its centre, so 0.75 lies just outside its edge.
            case "beside": press = at + new Vector3(0.75f, 0f, 0f); break;
            case "scaledToNothing": go.localScale = new Vector3(0f, 1.6f, 1f); break;
            case "turnedAway":
            case "turnedOnto":
                var bar = go.GetComponent<UISprite>();
                // Turned by 90 degrees, the 2 by 0.2 bar reaches only 0.1 sideways but 1 up and
                // down. A point 0.8 to the right, which the unturned bar would cover, now misses,
                // and one 0.8 above hits.
                bar.width = 2f; bar.height = 0.2f;
                go.localRotation = 90f;
                press = at + (setup == "turnedAway" ? new Vector3(0.8f, 0f, 0f) : new Vector3(0f, 0.8f, 0f));
                break;
            case "clippedAway":
            case "insideClip":
                var panel = holder.AddComponent<UIPanel>();
                panel.clipping = true;
                // The region spans y from -2.5 to -1.5 and holds the press at y = -2. The offset
                // of 1 in the clipped case moves it to -1.5 to -0.5, which leaves the button
                // outside although it has not moved.
                panel.clipCenter = new Vector2(0f, -2f);
                panel.clipSize = new Vector2(6.4f, 1f);
                if (setup == "clippedAway") panel.clipOffset = new Vector2(0f, 1f);
                break;
        }

        Press(press);
        Assert.Equal(calls, clicks.count);
        Assert.Equal(takenByUI, scene.input.pressTakenByUI);
        Assert.Same(takenByUI ? go : null, scene.input.pressTakenBy);
        // Lets the release and some idle frames pass, since a handler that also ran on release
        // would only show up now.
        scene.Frames(3);
        Assert.Equal(calls, clicks.count);
    }

    [Fact]
    public void A_blocker_swallows_presses_on_what_lies_under_it_and_only_where_it_is()
    {
        var (button, clicks) = Button("machineButton", new Vector3(0f, -2f, 0f));
        var (onTop, onTopClicks) = Button("closeButton", new Vector3(2f, 2f, 0f));
        var window = scene.CreateObject("window");
        var back = window.AddComponent<UISprite>();
        // The window sits at the origin and covers x from -3 to 3 and y from -2.5 to 2.5. Both (0,
        // -2) and (2, 2) lie inside it, while (0, -4) lies below, out of its reach.
        back.width = 6f; back.height = 5f;
        back.depth = 5;
        back.blocksPresses = true;
        // One above the window's depth of 5, so this button wins over the blocker at the same
        // point.
        onTop.GetComponent<UISprite>().depth = 6;
        // a caption over the button is no blocker: it lets the press through to the button
        var caption = scene.CreateObject("caption").AddComponent<UILabel>();
        caption.gameObject.localPosition = new Vector3(0f, -4f, 0f);
        caption.depth = 9;
        var (low, lowClicks) = Button("lowButton", new Vector3(0f, -4f, 0f));

        Press(new Vector3(0f, -2f, 0f));
        Assert.Equal((0, true, "window"), (clicks.count, scene.input.pressTakenByUI, scene.input.pressTakenBy.name));
        scene.Frames(2);
        Press(new Vector3(2f, 2f, 0f));
        Assert.Equal(1, onTopClicks.count);
        scene.Frames(2);
        Press(new Vector3(0f, -4f, 0f));
        Assert.Equal((1, "lowButton"), (lowClicks.count, scene.input.pressTakenBy.name));
        scene.Frames(2);

        // The same press at the same place now goes through, which shows that the flag, not the
        // sprite's mere presence, held it back.
        back.blocksPresses = false;
        Press(new Vector3(0f, -2f, 0f));
        Assert.Equal(1, clicks.count);
    }

    [Theory]
    // queue, panel depth, widget depth of A, then of B (B comes later in the scene)
    [InlineData(3100, 0, 0, 3100, 0, 0, "B")]    // all equal: the later in the scene is drawn over
    [InlineData(3100, 0, 5, 3100, 0, 0, "A")]    // a higher widget depth
    [InlineData(3100, 2, 0, 3100, 1, 9, "A")]    // the panel's depth before the widget's
    [InlineData(3200, 0, 0, 3100, 7, 9, "A")]    // the render queue before both
    [InlineData(4000, 0, 0, 3900, 9, 9, "A")]    // queue 4000 draws over the whole UI
    public void Of_two_overlapping_buttons_the_one_drawn_on_top_takes_the_press(int qa, int pa, int da, int qb, int pb, int db, string winner)
    {
        // Each button gets its own panel, so panel depth and widget depth can be set apart. Both
        // buttons share one place and size, which leaves the order as the only thing to decide the
        // winner.
        UISprite Make(string name, int queue, int panelDepth, int depth)
        {
            var panel = scene.CreateObject("panel" + name);
            panel.AddComponent<UIPanel>().depth = panelDepth;
            var (go, _) = Button(name, new Vector3(0.3f, 1f, 0f), panel);
            var w = go.GetComponent<UISprite>();
            w.renderQueue = queue; w.depth = depth;
            return w;
        }
        var a = Make("A", qa, pa, da);
        var b = Make("B", qb, pb, db);

        Press(new Vector3(0.2f, 1.1f, 0f));
        Assert.Equal(winner, scene.input.pressTakenBy.name);

        // the renderer draws the winner later, over the other
        var list = new DrawList(new StageProjection(camera, StageViewport.Fit(640, 960)));
        list.Build(scene);
        var drawn = list.Items.Select(i => i.source).ToList();
        // A later place in the list means drawn over what came before, so the button that took the
        // press must have the higher index.
        Assert.Equal(winner == "A", drawn.IndexOf(a) > drawn.IndexOf(b));
    }

    [Fact]
    public void A_button_is_pressed_where_the_renderer_draws_it_after_the_camera_has_travelled()
    {
        var (go, clicks) = Button("bookButton", new Vector3(-2.4f, -3.85f, 0f));
        // Runs a frame with the camera in its first place, so the press below has to be tested
        // against the moved camera.
        scene.Step();
        camera.gameObject.localPosition = new Vector3(0f, -6f, -10f);   // down to the coin field
        var projection = new StageProjection(camera, StageViewport.Fit(640, 960));
        var drawnAt = projection.WidgetQuad(go.GetComponent<UISprite>()).center;

        // The point comes from the renderer's projection and not from UIToScreenPoint, so drawing
        // and pressing are compared with each other.
        scene.input.ReportPointer(true, drawnAt, presses: 1, pressPosition: drawnAt);
        scene.input.ReportPointer(false, drawnAt, releases: 1);
        scene.Step();
        Assert.Equal(1, clicks.count);
    }

    [Fact]
    public void A_press_a_widget_took_is_the_UIs_from_its_frame_to_its_release_and_a_press_beside_it_is_the_worlds()
    {
        var (go, clicks) = Button("coinButton", new Vector3(-0.8f, -3.85f, 0f));
        var watcher = scene.CreateObject("director").AddComponent<PointerWatcher>();
        watcher.clicks = () => clicks.count;
        var at = Screen(go.position);

        scene.input.ReportPointer(true, at, presses: 1, pressPosition: at);
        scene.Frames(3);
        scene.input.ReportPointer(false, at, releases: 1);
        scene.Frames(2);
        Press(new Vector3(0f, 1f, 0f));   // the machine, where no widget lies

        // Six entries: three held frames, the release, an idle frame, and the press on the world.
        // The last flag stays true on the release frame, although the button is no longer held, so
        // components can ignore that release too.
        Assert.Equal(new[]
        {
            (true, true, false, true), (true, false, false, true), (true, false, false, true), (false, false, true, true),
            (false, false, false, false), (true, true, false, false),
        }, watcher.seen);
        // the handler ran before the components' steps of the press's frame
        Assert.Equal(1, clicks.count);
        Assert.Equal(1, watcher.clicksSeenAtPress);
        // The new press met no widget, and that clears the taker left by the earlier one.
        Assert.Null(scene.input.pressTakenBy);
    }

    [Fact]
    public void On_the_built_stage_a_tap_on_a_main_button_calls_it_once_a_greyed_one_not_and_neither_reaches_the_world()
    {
        var host = new GameHost(settings: Mofurin.Tests.Play.Play.PastTheTutorial());
        Mofurin.Tests.Play.Play.ToTheMachine(host);
        var book = host.scene.Find("bookButton");
        int bookClicks = 0;
        // The counter takes the place of the handler set by the stage, so the tap is counted and
        // the stage's own answer to the book button does not run.
        book.GetComponent<UIButton>().onClick = () => bookClicks++;
        var watcher = host.scene.CreateObject("watcher").AddComponent<PointerWatcher>();

        host.Tap(book);
        Assert.Equal((1, "bookButton"), (bookClicks, host.scene.input.pressTakenBy.name));
        // the machine's button is greyed out in the machine scene
        var capsule = host.scene.Find("capsuleButton");
        Assert.False(capsule.GetComponent<UIButton>().isEnabled);
        host.Tap(capsule);
        Assert.Equal("capsuleButton", host.scene.input.pressTakenBy.name);
        host.Tap(host.scene.Find("CoinInsertArea"));
        Assert.Null(host.scene.input.pressTakenBy);

        // Keeps only the frames in which a press began, one for each tap: the book and the greyed
        // capsule button belong to the UI, the coin slot to the world.
        Assert.Equal(new[] { true, true, false }, watcher.seen.Where(s => s.down).Select(s => s.ui));
        Assert.Equal(1, bookClicks);
    }
}
