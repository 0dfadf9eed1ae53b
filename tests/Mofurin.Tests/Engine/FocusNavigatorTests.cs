using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Xunit;

namespace Mofurin.Tests.Engine;

/// <summary>The focus over a small board of buttons and one world target, on a 640 x 960 screen at 100 pixels a unit.</summary>
public class FocusNavigatorTests
{
    sealed class Targets : IFocusTargets
    {
        public readonly List<GameObject> world = new List<GameObject>(), back = new List<GameObject>();
        public void AddWorldTargets(List<GameObject> into) => into.AddRange(world);
        public void AddBackButtons(List<GameObject> into) => into.AddRange(back);
    }

    readonly Scene scene = TestScene.New();
    readonly Targets targets = new Targets();
    readonly FocusNavigator focus;
    readonly Dictionary<string, int> clicks = new Dictionary<string, int>();

    public FocusNavigatorTests()
    {
        var cam = scene.CreateObject("Main Camera");
        cam.localPosition = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().orthographicSize = 4.8f;
        scene.screen.width = 640; scene.screen.height = 960;
        focus = new FocusNavigator(scene, targets);
        // the board: mid, with right a little higher and farRight beyond it, up a little right, down a little left,
        // left, and diag up and to the right
        Button("mid", 0f, 0f); Button("right", 2f, 0.3f); Button("farRight", 2.8f, 0f); Button("up", 0.4f, 2f);
        Button("down", -0.3f, -2f); Button("left", -2f, 0f); Button("diag", 2f, 2f);
        var slot = scene.CreateObject("slot");
        slot.localPosition = new Vector3(0f, -3.5f, 0f);
        slot.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 1f);
        targets.world.Add(slot);
        scene.Step();
    }

    GameObject Button(string name, float x, float y, GameObject parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = new Vector3(x, y, 0f);
        var face = go.AddComponent<UISprite>();
        face.width = 0.8f; face.height = 0.6f;
        clicks[name] = 0;
        go.AddComponent<UIButton>().onClick = () => clicks[name]++;
        return go;
    }

    string Focused() => focus.Current()?.name;

    [Theory]
    [InlineData("mid", FocusDirection.Right, "right")]      // nearer than farRight for all its step up
    [InlineData("right", FocusDirection.Right, "farRight")]
    [InlineData("farRight", FocusDirection.Right, "farRight")]  // nothing beyond: the focus stays
    [InlineData("mid", FocusDirection.Up, "up")]            // a step aside counts twice: not diag
    [InlineData("up", FocusDirection.Right, "diag")]
    [InlineData("mid", FocusDirection.Down, "down")]
    [InlineData("down", FocusDirection.Down, "slot")]       // the world target is a control like the buttons
    [InlineData("slot", FocusDirection.Up, "down")]
    [InlineData("mid", FocusDirection.Left, "left")]
    [InlineData("left", FocusDirection.Left, "left")]
    public void A_direction_moves_the_focus_to_the_nearest_control_that_way(string from, FocusDirection direction, string expected)
    {
        Assert.True(focus.FocusOn(scene.Find(from)));
        Assert.True(focus.Move(direction));
        Assert.Equal(expected, Focused());
    }

    [Fact]
    public void The_first_direction_only_shows_the_focus_on_the_control_nearest_the_middle()
    {
        Assert.Null(Focused());
        Assert.False(focus.isShown);
        focus.Move(FocusDirection.Left);
        Assert.Equal("mid", Focused());
        focus.Move(FocusDirection.Left);
        Assert.Equal("left", Focused());
        // the pointer hides it; the next direction shows it where it was
        focus.Hide();
        Assert.Null(Focused());
        focus.Move(FocusDirection.Up);
        Assert.Equal("left", Focused());
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("fadedOut")]       // its group's transparency at 0: a window not yet shown
    [InlineData("underBlocker")]   // a window's backing over it
    [InlineData("noHandler")]
    [InlineData("outsideStage")]
    public void Only_a_control_a_finger_could_press_now_is_a_candidate(string setup)
    {
        var right = scene.Find("right");
        var slot = scene.Find("slot");
        GameObject gone = right;
        switch (setup)
        {
            case "disabled": right.GetComponent<UIButton>().isEnabled = false; break;
            case "inactive": right.SetActive(false); break;
            case "fadedOut": right.AddComponent<UIPanel>().alpha = 0f; break;
            case "underBlocker":
                var sheet = scene.CreateObject("sheet");
                var w = sheet.AddComponent<UIWidget>();
                w.width = 20f; w.height = 1f; w.depth = 5; w.blocksPresses = true;
                sheet.localPosition = new Vector3(0f, -3.5f, 0f);  // over the world target
                gone = slot;
                break;
            case "noHandler": right.GetComponent<UIButton>().onClick = null; break;
            case "outsideStage": right.localPosition = new Vector3(3.5f, 0f, 0f); break;
        }
        scene.Step();
        var names = focus.Candidates().Select(c => c.name).ToList();
        Assert.DoesNotContain(gone.name, names);
        Assert.Contains("mid", names);
        Assert.False(focus.FocusOn(gone));
    }

    [Fact]
    public void The_finger_presses_the_focused_button_through_the_pointer_and_a_hold_stays_where_it_landed()
    {
        focus.FocusOn(scene.Find("up"));
        focus.Finger(held: true, pressed: true);
        scene.Step();
        Assert.Equal(1, clicks["up"]);
        Assert.True(scene.input.pointerDown && scene.input.pressTakenByUI);
        Assert.Equal("up", scene.input.pressTakenBy.name);
        // held: the pointer stays down on it even if the mouse reports otherwise first, and directions wait
        for (int i = 0; i < 3; i++)
        {
            scene.input.ReportPointer(false, new Vector2(5f, 5f));
            focus.Finger(held: true, pressed: false);
            Assert.True(focus.Move(FocusDirection.Down));
            scene.Step();
            Assert.True(scene.input.pointerHeld);
            Assert.Equal(focus.ScreenPoint(scene.Find("up")), scene.input.pointerPosition);
        }
        Assert.Equal("up", Focused());
        focus.Finger(held: false, pressed: false);
        scene.Step();
        Assert.True(scene.input.pointerUp);
        Assert.Equal(1, clicks["up"]);
        // a press and lift between two frames is a tap; with the finger up the pointer is the mouse's again
        focus.Finger(held: false, pressed: true);
        scene.Step();
        Assert.Equal(2, clicks["up"]);
        scene.Step();
        Assert.False(scene.input.pointerHeld);
        focus.Finger(held: false, pressed: false);
        scene.input.ReportPointer(true, new Vector2(5f, 5f), presses: 1, pressPosition: new Vector2(5f, 5f));
        scene.Step();
        Assert.Equal(new Vector2(5f, 5f), scene.input.pointerPosition);
    }

    [Fact]
    public void A_press_with_nothing_focused_only_shows_the_focus()
    {
        focus.Finger(held: true, pressed: true);
        scene.Step();
        Assert.Equal("mid", Focused());
        Assert.All(clicks.Values, n => Assert.Equal(0, n));
        Assert.False(scene.input.pointerHeld);
    }

    [Fact]
    public void A_lost_focus_waits_and_takes_a_control_that_comes_up_near_it()
    {
        var right = scene.Find("right");
        focus.FocusOn(right);
        right.SetActive(false);
        scene.Step();
        // farRight is 0.9 units away, a share of 0.14 of the stage's width: near enough
        Assert.Equal("farRight", Focused());
        scene.Find("farRight").SetActive(false);
        scene.Find("diag").SetActive(false);
        scene.Step();
        // nothing near: it waits, and the mid button 2.8 units off does not take it
        Assert.Null(Focused());
        Assert.True(focus.isShown);
        scene.Find("farRight").SetActive(true);
        scene.Step();
        Assert.Equal("farRight", Focused());
    }

    GameObject Target(string name, float x, float y)
    {
        var go = scene.CreateObject(name);
        go.localPosition = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 1f);
        targets.world.Add(go);
        return go;
    }

    [Fact]
    public void A_lost_focus_goes_to_the_nearest_of_its_kind_wherever_it_lies_and_waits_for_one_when_none_is_left()
    {
        // three coins along the bottom; the slot is nearer the first than the other coins are
        var a = Target("coin", -2.5f, -4.2f);
        var b = Target("coin", 2.5f, -4.2f);
        var c = Target("coin", 0.8f, -4.2f);
        scene.Step();
        focus.FocusOn(a);
        scene.Destroy(a);
        scene.Step();
        Assert.Same(c, focus.Current());
        scene.Destroy(c);
        scene.Step();
        Assert.Same(b, focus.Current());
        // the last one gone and nothing near: it waits, and a coin coming up anywhere takes it
        scene.Destroy(b);
        scene.Step();
        Assert.Null(focus.Current());
        var d = Target("coin", -2.5f, 4.2f);
        scene.Step();
        Assert.Same(d, focus.Current());
        // a focus that lands on another control forgets the kind
        focus.FocusOn(scene.Find("mid"));
        scene.Find("mid").SetActive(false);
        Target("mid", 2.8f, 4.2f);
        scene.Step();
        Assert.Equal("mid", focus.Current()?.name);
    }

    [Fact]
    public void A_held_finger_slides_to_the_nearest_of_its_kind_when_what_it_holds_goes_away()
    {
        var a = Target("coin", -2.5f, -4.2f);
        var b = Target("coin", 2.5f, -4.2f);
        var c = Target("coin", 0.8f, -4.2f);
        scene.Step();
        focus.FocusOn(a);
        focus.Finger(held: true, pressed: true);
        scene.Step();
        Assert.Equal(focus.ScreenPoint(a), scene.input.pointerPosition);
        // taken away in a frame, as the field takes a collected coin
        scene.Destroy(a);
        scene.Step();
        focus.Finger(held: true, pressed: false);
        scene.Step();
        Assert.True(scene.input.pointerHeld && !scene.input.pointerDown);
        Assert.Equal(focus.ScreenPoint(c), scene.input.pointerPosition);
        Assert.Same(c, focus.Current());
        // a held control of no kind left keeps the finger where it is
        scene.Destroy(c); scene.Destroy(b);
        scene.Step();
        focus.Finger(held: true, pressed: false);
        scene.Step();
        Assert.Equal(focus.ScreenPoint(c), scene.input.pointerPosition);
        Assert.Null(focus.Current());
        focus.Finger(held: false, pressed: false);
        scene.Step();
        Assert.True(scene.input.pointerUp);
    }

    [Fact]
    public void Covered_tells_a_window_over_a_control_apart_from_the_control_itself()
    {
        var up = scene.Find("up");
        Assert.False(focus.IsCovered(up));
        var sheet = scene.CreateObject("sheet");
        var w = sheet.AddComponent<UIWidget>();
        w.width = 20f; w.height = 20f; w.depth = -5; w.blocksPresses = true;
        scene.Step();
        // under the control or over it, a sheet there is something else of the interface at its place
        Assert.True(focus.IsCovered(up));
        sheet.SetActive(false);
        scene.Step();
        Assert.False(focus.IsCovered(up));
    }

    [Fact]
    public void Back_taps_the_first_back_button_that_can_be_pressed()
    {
        var close = Button("close", -2f, 3f);
        var machine = Button("machine", 2f, -3f);
        targets.back.AddRange(new[] { close, machine });
        close.SetActive(false);
        scene.Step();
        Assert.True(focus.Back());
        scene.Step();
        Assert.Equal((0, 1), (clicks["close"], clicks["machine"]));
        close.SetActive(true);
        scene.Step(); scene.Step();
        Assert.True(focus.Back());
        scene.Step();
        Assert.Equal((1, 1), (clicks["close"], clicks["machine"]));
        machine.SetActive(false); close.SetActive(false);
        scene.Step();
        Assert.False(focus.Back());
    }
}
