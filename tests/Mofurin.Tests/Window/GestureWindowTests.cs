using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Mofurin.Game.Core;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>
/// Gestures that live on a held button moving: the coin field swept, the comic dragged, a finger sliding off the
/// lever. The press alone is not enough for any of them; the game must follow the mouse while it is held.
/// </summary>
[Collection("window")]
public class GestureWindowTests
{
    readonly ITestOutputHelper output;
    public GestureWindowTests(ITestOutputHelper output) { this.output = output; }

    static WindowedGame Game(string size, string prefs) => new WindowedGame(new[] { "--size", size, "--frames", "3000" }, prepare: dir =>
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
    });

    static string Rect(float[] r) => "[" + string.Join(", ", r.Select(v => v.ToString("F0"))) + "]";

    // through the coin's middle, where its round area is wide enough that no frame's step jumps over it
    static bool Crosses(float[] r, float y) => MathF.Abs(y - (r[1] + r[3] / 2)) <= r[3] * 0.3f;

    [WindowFact("xdotool", "kill")]
    public void A_sweep_over_the_coin_field_with_the_button_held_collects_every_coin_it_passes() => Sweep("540x960", atOrigin: false);

    [WindowFact("xdotool", "kill")]
    public void A_sweep_collects_every_coin_it_passes_with_the_window_at_the_displays_origin() => Sweep("540x960", atOrigin: true);

    [WindowFact("xdotool", "kill")]
    public void A_sweep_collects_every_coin_it_passes_in_a_wide_window() => Sweep("960x540", atOrigin: false);

    /// <summary>
    /// A click on the part of a button the house banner leaves uncovered: in a wide window the banner lies over the
    /// lower part of the scene buttons, and a click at their centre goes to it.
    /// </summary>
    static void ClickUncovered(MousePlayer p, JsonElement s, string name)
    {
        var r = MousePlayer.Rect(Find(s, name).Value);
        float bottom = r[1] + r[3];
        if (Find(s, "AdBanner") is JsonElement banner)
        {
            var b = MousePlayer.Rect(banner);
            if (b[0] < r[0] + r[2] && r[0] < b[0] + b[2] && b[1] < bottom) bottom = Math.Max(r[1] + 2, b[1]);
        }
        var (x, y) = p.OnDisplay(r[0] + r[2] / 2, (r[1] + bottom) / 2);
        p.Log($"click {name} at {x},{y}");
        WindowedGame.Tool("xdotool", "mousemove", "--sync", x.ToString(), y.ToString(), "click", "1");
    }

    /// <summary>The field entered by its button, then one sweep, 8 px every 35 ms, along the line through the most coins.</summary>
    void Sweep(string size, bool atOrigin)
    {
        // no coin drops while the test plays: the next drop is an hour away
        string later = SavedValues.EncodeDateTime(DateTime.UtcNow.AddHours(1));
        using var game = Game(size, "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 5, \"NUMOFDROPCOIN\": 8, \"LASTDATETIME\": \"" + later + "\"}");
        using var p = new MousePlayer(game, output);
        p.Open();
        if (atOrigin) p.PlaceWindow(0, 0);

        p.Step("to the coin field");
        var crane = p.Await("the machine scene with the field's button", s => Scene(s) == "CRANE" && Enabled(s, "coinButton") && !Has(s, "itemWindowBackBlocker"), 20);
        ClickUncovered(p, crane, "coinButton");
        p.Await("the coin field scene", s => Scene(s) == "COIN", 5);
        p.AwaitStill("the camera at rest over the coin field", s => Find(s, "coinField"), 5);
        // the coins settle on the field's floor; the one last in the list stands for them all
        var field = p.AwaitStill("the coins at rest", s => All(s, "Coin(Clone)").Count() == 8 ? All(s, "Coin(Clone)").Last() : null, 10);
        Assert.Equal("5", Text(field, "CoinLabel"));
        var coins = All(field, "Coin(Clone)").Select(MousePlayer.Rect).ToArray();
        foreach (var c in coins) p.Log("a coin at " + Rect(c));

        // the line through the most coins, from left of the first to right of the last, wholly in the window
        float width = field.GetProperty("window")[0].GetSingle();
        float y = coins.Select(c => c[1] + c[3] / 2).OrderByDescending(cy => coins.Count(c => Crosses(c, cy))).First();
        var crossed = coins.Where(c => Crosses(c, y)).ToArray();
        if (crossed.Length < 3) p.Fail("no line crosses three coins: " + string.Join(" ", coins.Select(Rect)));
        float left = Math.Max(3f, crossed.Min(c => c[0]) - 24f), right = Math.Min(width - 3f, crossed.Max(c => c[0] + c[2]) + 24f);
        var buttons = field.GetProperty("objects").EnumerateArray().Where(o => o.TryGetProperty("ui", out _) && (o.TryGetProperty("enabled", out _) || Name(o) == "AdBanner")).ToArray();
        foreach (var b in buttons)
            if (Inside(MousePlayer.Rect(b), left, y) || Inside(MousePlayer.Rect(b), right, y)) p.Fail("the sweep would pass over " + Name(b) + " at " + Rect(MousePlayer.Rect(b)));
        p.Log($"the sweep along y {y:F0} from x {left:F0} to {right:F0} crosses {crossed.Length} coins");

        p.Step("the sweep");
        var from = p.OnDisplay(left, y);
        p.DownAt(from.x, from.y);
        p.Slide(from, p.OnDisplay(right, y));
        p.AwaitFrames(4, "the mouse held a few frames at the end");
        p.Up();
        var up = p.Await("the button up", s => !s.GetProperty("pointer").GetProperty("held").GetBoolean(), 3);
        var after = p.Await("a few frames after the sweep", s => Frame(s) > Frame(up) + 5, 3);
        int lying = All(after, "Coin(Clone)").Count(), collected = 8 - lying;
        p.Log($"{collected} coins collected, {lying} left, the label shows {Text(after, "CoinLabel")}");
        Assert.True(collected >= crossed.Length, $"the sweep collected {collected} of the {crossed.Length} coins it passed: " + Describe(after));
        Assert.Equal((5 + collected).ToString(), Text(after, "CoinLabel"));

        // a click on a coin the sweep left takes that one
        var other = All(after, "Coin(Clone)").Where(c => { var r = MousePlayer.Rect(c); return r[0] >= 0 && r[0] + r[2] <= width; }).ToArray();
        if (other.Length > 0)
        {
            p.Step("a click on a coin left lying");
            p.Click(other[0]);
            p.Await("one more coin counted", s => Text(s, "CoinLabel") == (6 + collected).ToString() && All(s, "Coin(Clone)").Count() == lying - 1, 3);
            collected++; lying--;
        }

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        Assert.Equal(5 + collected, saved.GetProperty("NUMOFCOIN").GetInt32());
        Assert.Equal(lying, saved.GetProperty("NUMOFDROPCOIN").GetInt32());
    }

    [WindowFact("xdotool")]
    public void Dragging_the_comic_in_the_story_viewer_moves_it_with_the_mouse()
    {
        using var game = Game("540x960", "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 5, \"NUMOFSAME\": 47}");
        using var p = new MousePlayer(game, output);
        p.Open();

        p.Step("the book, then its story button");
        var crane = p.Await("the book button pressable", s => Scene(s) == "CRANE" && Enabled(s, "bookButton") && !Has(s, "itemWindowBackBlocker"), 20);
        p.Click(Find(crane, "bookButton").Value);
        var book = p.AwaitStill("the book at rest with its story button", s => Scene(s) == "COLLECTION" && Enabled(s, "BButton") ? Find(s, "CollectWindow") : null, 10);
        p.Click(Find(book, "BButton").Value);
        // the picture fades in from 1.5 s to 2.5 s; the close button comes with the viewer's buttons
        var viewer = p.Await("the comic in its viewer", s => Has(s, "demoPic") && Enabled(s, "backButton") && Has(s, "scrollViewPic"), 10);
        p.AwaitFrames(81, "the comic faded in", viewer);
        viewer = p.AwaitStill("the comic shown and still", s => Find(s, "demoPic"), 5);
        var pic = MousePlayer.Rect(Find(viewer, "demoPic").Value);
        var area = MousePlayer.Rect(Find(viewer, "scrollViewPic").Value);
        p.Log($"the comic at {Rect(pic)} in the scroll area {Rect(area)}");
        if (pic[3] < area[3] + 300) p.Fail("the comic is not taller than its area by the drag: " + Rect(pic) + " in " + Rect(area));

        p.Step("the drag, up by 240 px and back down by 100");
        var (x, y) = p.Centre(Find(viewer, "scrollViewPic").Value);
        p.DownAt(x, y + 120);
        p.Slide((x, y + 120), (x, y - 120));
        var up = p.AwaitStill("the comic at rest under the held button", s => Find(s, "demoPic"), 5);
        float movedUp = MousePlayer.Rect(Find(up, "demoPic").Value)[1] - pic[1];
        p.Slide((x, y - 120), (x, y - 20));
        var down = p.AwaitStill("the comic at rest again", s => Find(s, "demoPic"), 5);
        float movedBack = MousePlayer.Rect(Find(down, "demoPic").Value)[1] - pic[1];
        p.Up();
        p.Log($"the comic moved by {movedUp:F1} px, then to {movedBack:F1} px from where it opened");
        // the picture follows the finger pixel for pixel
        Assert.InRange(movedUp, -242f, -238f);
        Assert.InRange(movedBack, -142f, -138f);
        var released = p.Await("the button up", s => !s.GetProperty("pointer").GetProperty("held").GetBoolean(), 3);
        p.AwaitFrames(6, "a moment after the release", released);
        var still = p.AwaitStill("the comic where the drag left it", s => Find(s, "demoPic"), 3);
        Assert.Equal(MousePlayer.Rect(Find(down, "demoPic").Value)[1], MousePlayer.Rect(Find(still, "demoPic").Value)[1], 1);
    }

    [WindowFact("xdotool")]
    public void A_hold_that_slides_off_the_lever_pauses_the_turn_and_sliding_back_goes_on_with_it()
    {
        using var game = Game("540x960", "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10}");
        using var p = new MousePlayer(game, output);
        p.Open();

        p.Step("a coin in the slot");
        var ready = p.Await("the slot open for a coin after the opening", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker") && MousePlayTests.ReadyForACoin(s), 20);
        p.Click(Find(ready, "CoinInsertArea").Value);
        var lever = p.Await("the lever area after the coin", s => Has(s, "LeverArea"), 5);
        var area = MousePlayer.Rect(Find(lever, "LeverArea").Value);
        var atRest = MousePlayer.Rect(Find(lever, "machineLever").Value);

        p.Step("the lever held, then the mouse off it");
        var on = p.Down(Find(lever, "LeverArea").Value);
        // the lever's picture turns: its bounding rectangle changes with the angle
        var turning = p.Await("the lever turning", s => !MousePlayer.Rect(Find(s, "machineLever").Value).SequenceEqual(atRest), 3);
        var off = (x: on.x - (int)(area[2] / 2) - 50, on.y);
        p.Slide(on, off, step: 20, pause: 10);
        // the frames under way when the mouse arrived may still have seen it on the lever
        int arrived = Frame(p.Await("the mouse off the lever", _ => true));
        var offAt = p.Await("two frames with the mouse off the lever", s => Frame(s) > arrived + 2, 3);
        if (Has(offAt, "Capsule(ejected)")) p.Fail("the turn completed before the mouse left the lever");
        var paused = MousePlayer.Rect(Find(offAt, "machineLever").Value);
        var later = p.Await("a second with the mouse held off the lever", s => Frame(s) >= Frame(offAt) + 30, 5);
        Assert.False(Has(later, "Capsule(ejected)"), "the lever went on turning with the mouse off it: a capsule dropped");
        Assert.True(MousePlayer.Rect(Find(later, "machineLever").Value).SequenceEqual(paused),
            "the lever moved with the mouse off it: " + Rect(paused) + " then " + Rect(MousePlayer.Rect(Find(later, "machineLever").Value)));

        p.Step("back on the lever, still held");
        p.Slide(off, on, step: 20, pause: 10);
        p.Await("a capsule in the outlet", s => Has(s, "Capsule(ejected)"), 3);
        p.Up();
    }
}
