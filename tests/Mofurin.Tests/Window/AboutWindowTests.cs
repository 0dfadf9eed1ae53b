using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>
/// ほかのゲーム and おすすめ with no page set, in the real window by the real mouse: each opens the about panel inside
/// the window, and its とじる closes it. The last frame, with the panel open, is kept for the eye at each size.
/// </summary>
[Collection("window")]
public class AboutWindowTests
{
    readonly ITestOutputHelper output;
    public AboutWindowTests(ITestOutputHelper output) { this.output = output; }

    static void ReturningPlayer(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10}");
    }

    [WindowFact]
    public void Both_promotion_buttons_open_the_about_panel_inside_the_window_at_540x960() => Play(540, 960);

    [WindowFact]
    public void Both_promotion_buttons_open_the_about_panel_inside_the_window_at_1080x1920() => Play(1080, 1920);

    [WindowFact]
    public void Both_promotion_buttons_open_the_about_panel_inside_the_window_at_960x540() => Play(960, 540);

    [WindowFact]
    public void Both_promotion_buttons_open_the_about_panel_inside_the_window_at_540x1170() => Play(540, 1170);

    static int DisplayHeight() => int.Parse(WindowedGame.Tool("xdotool", "getdisplaygeometry").Split(' ')[1].Trim());

    [WindowFact]
    public void Both_promotion_buttons_open_the_about_panel_inside_the_window_in_fullscreen() => Play(0, 0);

    // a size of 0 x 0: fullscreen, at the display's size
    void Play(int width, int height)
    {
        bool fullscreen = width == 0;
        string shots = Path.Combine(Path.GetTempPath(), "mofurin-about-shots");
        Directory.CreateDirectory(shots);
        // long enough for both presses; the game quits by itself and writes its last frame
        var args = fullscreen ? new[] { "--fullscreen" } : new[] { "--size", $"{width}x{height}" };
        using var game = new WindowedGame(args.Concat(new[] { "--frames", "750", "--screenshot", "{dir}/shot.png" }), prepare: ReturningPlayer);
        using var p = new MousePlayer(game, output);
        p.Open();
        JsonElement last = default;
        foreach (string button in new[] { "PRButton1", "PRButton2" })
        {
            p.Step(button + " with no page set");
            var s = p.AwaitStill(button + " shown and still", t => Scene(t) == "CRANE" && !Has(t, "AboutPanel") ? Find(t, button) : null, 25);
            p.Click(Find(s, button).Value);
            var open = p.AwaitStill("the about panel", t => Find(t, "AboutClose"), 5);
            var stage = open.GetProperty("stage").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            foreach (string part in new[] { "AboutWindow", "AboutTitle", "AboutPlaceText", "AboutControlsText", "AboutLibrariesText", "AboutClose" })
            {
                var r = Rect(Find(open, part) ?? throw new Xunit.Sdk.XunitException(part + " is not on screen"));
                if (r[0] < stage[0] - 1 || r[1] < stage[1] - 1 || r[0] + r[2] > stage[0] + stage[2] + 1 || r[1] + r[3] > stage[1] + stage[3] + 1)
                    p.Fail(part + " [" + string.Join(", ", r) + "] leaves the stage [" + string.Join(", ", stage) + "]");
            }
            Assert.Equal("もふりんガチャ", Text(open, "AboutTitle"));
            Assert.Contains("MonoGame.Framework.DesktopGL", Text(open, "AboutLibrariesText"));
            Assert.Contains(Path.Combine(game.folder, "data"), Text(open, "AboutPlaceText").Replace("\n  ", ""));
            last = open;
            if (button == "PRButton2") break;
            var close = Find(open, "AboutClose").Value;
            if (p.Centre(close).y < DisplayHeight())
            {
                p.Step("とじる");
                p.Click(close);
            }
            else
            {
                // a window taller than the test display: its foot, with とじる, is off the display, so Escape backs out
                p.Step("Escape, とじる being below the display's edge");
                WindowedGame.Tool("xdotool", "key", "Escape");
            }
            p.Await("the about panel closed", t => !Has(t, "AboutPanel"), 5);
        }
        Assert.True(game.WaitForExit(90) == 0, game.Stderr);
        Assert.True(Has(game.Latest().Value, "AboutClose"), "the panel was not open in the last frame");
        string kept = Path.Combine(shots, fullscreen ? "about-fullscreen.png" : $"about-{width}x{height}.png");
        File.Copy(game.File("shot.png"), kept, true);
        using var shot = SKBitmap.Decode(kept);
        if (!fullscreen) Assert.Equal((width, height), (shot.Width, shot.Height));
        output.WriteLine("the last frame in " + kept);
    }
}
