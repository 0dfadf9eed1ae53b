using System.IO;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>The house ads in the real window with the real mouse: the wait window's ad over an empty machine, the banner, a press on an ad.</summary>
[Collection("window")]
public class AdsWindowTests
{
    readonly ITestOutputHelper output;
    public AdsWindowTests(ITestOutputHelper output) { this.output = output; }

    static string LastPress(JsonElement s)
        => s.GetProperty("pointer").TryGetProperty("lastPress", out var press) && press.GetProperty("hit").ValueKind == JsonValueKind.String
            ? press.GetProperty("hit").GetString() + " via " + press.GetProperty("via").GetString() : null;

    /// <summary>Clicks an ad and checks the game gave the press to it, and that the scene did not change.</summary>
    static JsonElement ClickSwallowed(MousePlayer p, JsonElement s, string ad)
    {
        string scene = Scene(s);
        p.Click(Find(s, ad).Value);
        var after = p.Await("the press on " + ad + " taken by it", t => LastPress(t) == ad + " via ui", 3);
        var later = p.AwaitFrames(15, "half a second after", after);
        if (Scene(later) != scene) p.Fail("a press on " + ad + " reached the stage: the scene went from " + scene + " to " + Scene(later));
        return later;
    }

    [WindowFact("xdotool", "kill")]
    public void An_empty_machines_wait_window_shows_its_ad_a_press_on_an_ad_does_nothing_and_the_window_closes_after_its_second()
    {
        using var game = new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 0}");
        });
        using var p = new MousePlayer(game, output);
        p.Open();

        p.Step("the wait window over the empty machine");
        var wait = p.Await("the wait window with its ad and the banner", s => Scene(s) == "GFWINDOW" && Has(s, "AdRect2") && Has(s, "AdBanner")
            // the window opened out to its whole width, wider than its ad
            && Rect(Find(s, "gameFeatWindow").Value)[2] > Rect(Find(s, "AdRect2").Value)[2], 25);
        p.Log(Describe(wait));
        var ad = Rect(Find(wait, "AdRect2").Value);
        var frame = Rect(Find(wait, "gameFeatWindow").Value);
        // the ad sits inside the window's frame, below its line with the time left
        if (ad[0] < frame[0] || ad[0] + ad[2] > frame[0] + frame[2] || ad[1] < frame[1] || ad[1] + ad[3] > frame[1] + frame[3])
            p.Fail("the ad spills out of the wait window: ad [" + string.Join(", ", ad) + "], window [" + string.Join(", ", frame) + "]");
        var remain = Rect(Find(wait, "remainLabelGF").Value);
        if (remain[1] + remain[3] > ad[1] + 1) p.Fail("the time left is under the ad");

        p.Step("a press on the wait window's ad");
        var pressed = ClickSwallowed(p, wait, "AdRect2");
        Assert.True(Has(pressed, "AdRect2"));

        p.Step("the close button, a second after the opening");
        var closable = p.Await("the close button", s => Enabled(s, "gameFeatCloseButton"), 3);
        var close = Rect(Find(closable, "gameFeatCloseButton").Value);
        if (close[1] + close[3] > ad[1] + 1 && close[0] + close[2] > ad[0] && close[0] < ad[0] + ad[2]) p.Fail("the close button lies under the ad");
        p.Click(Find(closable, "gameFeatCloseButton").Value);
        var closed = p.Await("the machine scene without the wait window's ad", s => Scene(s) == "CRANE" && !Has(s, "AdRect2"), 3);

        p.Step("a press on the banner");
        Assert.True(Has(closed, "AdBanner"));
        var banner = Rect(Find(closed, "AdBanner").Value);
        int height = closed.GetProperty("window")[1].GetInt32();
        if (banner[1] + banner[3] < height - 2) p.Fail("the banner is not on the bottom edge: [" + string.Join(", ", banner) + "]");
        ClickSwallowed(p, closed, "AdBanner");

        MousePlayTests.QuitByInterrupt(p, game);
    }

    [WindowFact("xdotool", "kill")]
    public void A_new_characters_window_comes_with_the_bottom_rectangle_in_place_of_the_banner()
    {
        using var game = new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"NUMOFCOIN\": 10}");
        });
        using var p = new MousePlayer(game, output);
        p.Open();
        var crane = p.Await("the machine scene with the banner", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker") && Has(s, "AdBanner"), 25);
        int height = crane.GetProperty("window")[1].GetInt32();
        var play = MousePlayTests.PlayOnce(p, 1, 10, height);
        Assert.True(play.newCharacter, "the first capsule of a new machine holds a new character");
        // as the window rose the rectangle stood in for the banner, on the bottom edge
        var up = play.result;
        output.WriteLine(Describe(up));
        Assert.True(Has(up, "AdRect") && !Has(up, "AdBanner"), "the rectangle in place of the banner: " + Describe(up));
        var rect = Rect(Find(up, "AdRect").Value);
        if (rect[1] + rect[3] < height - 2) p.Fail("the rectangle is not on the bottom edge: [" + string.Join(", ", rect) + "]");
        // and after the window the banner is back
        Assert.True(Has(play.after, "AdBanner") || Has(p.Await("the banner back", s => Has(s, "AdBanner") && !Has(s, "AdRect"), 3), "AdBanner"));
    }
}
