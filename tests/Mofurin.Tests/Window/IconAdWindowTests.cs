/*
 * Starts the game as a process with an icon list served from loopback, then judges it from outside
 * by its snapshots, its screenshot file and the requests the server received. Serve supplies the
 * list and picture for the click and layout tests, while the turning test sets up two games of its
 * own. ReturningPlayer writes a save before the start, and IconShown is the condition each test
 * waits for before it looks at anything else. The colour checks depend on the proportions drawn by
 * Icon, so the two must change together.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Threading;
using Mofurin.Tests.Ads;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>The promotion icon in the real window, fed by the tests' loopback server, pressed with the real mouse.</summary>
[Collection("window")]
public class IconAdWindowTests
{
    const string Link = "https://play.example/mofu-puzzle";
    readonly ITestOutputHelper output;
    public IconAdWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A mint icon with a white ring and a pink dot: easy to find in a screenshot.</summary>
    static byte[] Icon(int side) => Icon(side, new SKColor(0x7f, 0xd8, 0xbe));

    /// <summary>
    /// The proportions set where the screenshots may be sampled. The dot reaches 0.14 of the side
    /// from the centre and the ring covers 0.27 to 0.37, so the exact middle is pink, and at half
    /// height anything less than 0.13 of the width from the left edge is the back colour.
    /// </summary>
    static byte[] Icon(int side, SKColor back)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(back);
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = side / 10f, Color = SKColors.White };
            c.DrawCircle(side / 2f, side / 2f, side * 0.32f, ring);
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(0xf2, 0x7f, 0xa3) };
            c.DrawCircle(side / 2f, side / 2f, side * 0.14f, dot);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The list is a heading line and one row. The '#' in the caption is expected to come out as a
    /// line break, and of the two store links the click test expects the last, Link, to be opened.
    /// The caller disposes the server, which has to stay up while the game fetches from it.
    /// </summary>
    static LoopbackServer Serve()
    {
        var server = new LoopbackServer();
        server.On("/icon.png", "image/png", Icon(512));
        server.On("/list", "text/plain; charset=utf-8",
            Encoding.UTF8.GetBytes($"text,iconURL,iOSURL,androidURL\nもふもふ#パズル,{server.Url("/icon.png")},https://apps.example/mofu,{Link}\n"));
        return server;
    }

    /// <summary>
    /// Passed to WindowedGame as its prepare step, with the folder for the save. The folder may not
    /// exist yet, so it is created before the file is written.
    /// </summary>
    static void ReturningPlayer(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10}");
    }

    /// <summary>
    /// An iconImage object alone is not enough: its picture must be the one named here. A snapshot
    /// without the object, or an object without a picture, gives false, so the method can be polled
    /// from the first snapshot on.
    /// </summary>
    static bool IconShown(JsonElement s) => Find(s, "iconImage") is JsonElement o && o.TryGetProperty("picture", out var p) && p.GetString() == "Live/IconAd/IconAdManager";

    [WindowFact]
    public void A_loopback_icon_shows_on_the_promotion_button_and_a_click_hands_its_link_to_the_system_opener()
    {
        using var server = Serve();
        string bin = Path.Combine(Path.GetTempPath(), "mofurin-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bin);
        // The script writes to a .tmp file and renames it to this path when done, so once the file
        // exists it is complete and can be read without a further wait.
        string argv = Path.Combine(bin, "argv");
        // the system opener's stand-in, first on PATH: it writes how many arguments it got, then each on a line
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do echo \"$a\"; done; }} > '{argv}.tmp' && mv '{argv}.tmp' '{argv}'\n");
        // The bits are octal 755. Without the execute bits the lookup on PATH would not run the
        // script.
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), (UnixFileMode)0b111_101_101);
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        try
        {
            // The game and the mouse are declared inside the try, so both are disposed before the
            // finally block deletes the folder that holds the script.
            using var game = new WindowedGame(new[] { "--icon-list", server.Url("/list") }, env, ReturningPlayer);
            using var p = new MousePlayer(game, output);
            p.Open();
            p.Step("the icon from the loopback server");
            var shown = p.Await("the fetched icon on PRButton2", s => IconShown(s) && Has(s, "PRButton2"), 20);
            Assert.Equal("もふもふ\nパズル", Text(shown, "iconText"));
            var button = Find(shown, "PRButton2").Value;
            var icon = Rect(Find(shown, "iconImage").Value);
            p.Log($"PRButton2 at [{string.Join(", ", Rect(button))}], its icon at [{string.Join(", ", icon)}]");
            Assert.True(icon[2] > 30 && icon[3] > 30, "the icon is drawn " + icon[2] + " x " + icon[3] + " pixels");
            // Exactly one request for the list is expected by the time the icon shows. The path is
            // matched up to '?p=', so the query's value does not matter.
            Assert.True(server.requested.Count(t => t.StartsWith("/list?p=")) == 1, string.Join(", ", server.requested));
            Assert.Contains(server.requested, t => t.StartsWith("/icon.png?p="));

            p.Step("a click on the icon");
            p.Click(button);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(argv) && DateTime.UtcNow < until) Thread.Sleep(50);
            if (!File.Exists(argv)) p.Fail("the system opener was not run within 10 s");
            // The first line is the argument count. A link split in two, or an extra option, would
            // change the 1 as well as the lines after it.
            Assert.Equal(new[] { "1", Link }, File.ReadAllLines(argv));
            var pressed = game.Latest().Value.GetProperty("pointer");
            p.Log("the press: " + pressed.GetRawText());
            MousePlayTests.QuitByInterrupt(p, game);
        }
        finally { Directory.Delete(bin, true); }
    }

    [WindowFact]
    public void When_the_icon_turns_to_the_next_game_the_window_draws_that_games_picture()
    {
        // Two rows with plain pictures of clearly different back colours, so that one pixel can
        // tell which game is drawn. The test does not assume which of them comes first.
        using var server = new LoopbackServer();
        server.On("/mint.png", "image/png", Icon(256, new SKColor(0x7f, 0xd8, 0xbe)));
        server.On("/lilac.png", "image/png", Icon(256, new SKColor(0xc8, 0xa8, 0xf0)));
        server.On("/list", "text/plain", Encoding.UTF8.GetBytes(
            $"h\nミント,{server.Url("/mint.png")},https://apps.example/m,https://play.example/m\nライラック,{server.Url("/lilac.png")},https://apps.example/l,https://play.example/l\n"));
        // the icon turns 20 s after the first shows: the run ends a few seconds after that
        using var game = new WindowedGame(new[] { "--icon-list", server.Url("/list"), "--frames", "780", "--screenshot", "{dir}/shot.png" }, prepare: ReturningPlayer);
        using var first = game.WaitForSnapshot(IconShown, 30);
        Assert.True(first != null, "the icon did not show\n" + game.Stderr);
        // The caption is kept as a string for the comparison after the run, when the latest
        // snapshot must show the other game.
        string firstCaption = Text(first.RootElement, "iconText");
        Assert.True(game.WaitForExit(60) == 0, game.Stderr);
        var last = game.Latest().Value;
        string caption = Text(last, "iconText");
        Assert.NotEqual(firstCaption, caption);
        // The count runs over both pictures together. One fetch each makes 2, and fetching a
        // picture again at the turn would make 3.
        Assert.Equal(2, server.requested.Count(t => t.StartsWith("/mint.png?p=") || t.StartsWith("/lilac.png?p=")));

        var r = Rect(Find(last, "iconImage").Value);
        using var shot = SKBitmap.Decode(game.File("shot.png"));
        // A tenth of the way in at half height lies outside the ring, which begins at 0.13. Lilac
        // has red 0xc8 and blue 0xf0, mint has red 0x7f and green 0xd8, so the red limits of 0xb0
        // and 0xa0 below keep the two apart with room for scaling.
        var edge = shot.GetPixel((int)(r[0] + r[2] * 0.1f), (int)(r[1] + r[3] * 0.5f));
        output.WriteLine($"the caption {firstCaption} then {caption}; the icon's edge drawn {edge}");
        // the texture drawn is the new game's picture, not the first one's kept from before
        if (caption == "ライラック") Assert.True(edge.Red > 0xb0 && edge.Blue > 0xd0, "the lilac game shows " + edge);
        else Assert.True(edge.Red < 0xa0 && edge.Green > 0xc0, "the mint game shows " + edge);
    }

    [WindowFact]
    public void The_icon_is_drawn_on_its_plate_with_its_caption_at_540x960_and_1080x1920()
    {
        Look(540, 960);
        Look(1080, 1920);
    }

    /// <summary>
    /// One full run of the game at the given size. The snapshot wait proves that the icon appeared,
    /// then the run goes on to its 180th frame, and the last snapshot and the screenshot are
    /// compared with each other.
    /// </summary>
    void Look(int width, int height)
    {
        using var server = Serve();
        // The folder has a fixed name and is not deleted, so the pictures can be looked at after
        // the test. A later run overwrites those of the same size.
        string shots = Path.Combine(Path.GetTempPath(), "mofurin-icon-shots");
        Directory.CreateDirectory(shots);
        using var game = new WindowedGame(new[] { "--icon-list", server.Url("/list"), "--size", $"{width}x{height}", "--frames", "180", "--screenshot", "{dir}/shot.png" },
                                          prepare: ReturningPlayer);
        using var shown = game.WaitForSnapshot(IconShown, 30);
        Assert.True(shown != null, "the icon did not show\n" + game.Stderr);
        Assert.True(game.WaitForExit() == 0, game.Stderr);
        var last = game.Latest().Value;
        // The icon was seen earlier, but the screenshot is judged by the rectangles of the last
        // snapshot, so it must still be showing there.
        Assert.True(IconShown(last), "the icon is not shown in the last frame");
        string full = Path.Combine(shots, $"icon-{width}x{height}.png");
        File.Copy(game.File("shot.png"), full, true);

        // the icon's middle is the fetched picture's pink dot, its ring white, and the plate shows around it
        var r = Rect(Find(last, "iconImage").Value);
        var plate = Rect(Find(last, "PRButton2").Value);
        using var shot = SKBitmap.Decode(full);
        SKColor At(float x, float y) => shot.GetPixel((int)MathF.Round(x), (int)MathF.Round(y));
        var middle = At(r[0] + r[2] / 2, r[1] + r[3] / 2);
        Assert.True(middle.Red > 0xd0 && middle.Green < 0xa0 && middle.Blue > 0x80, "the icon's middle is " + middle);
        // At 0.08 of the width the sample is clear of the ring's outer edge at 0.13, so it reads
        // the mint back colour.
        var corner = At(r[0] + r[2] * 0.08f, r[1] + r[3] * 0.5f);
        Assert.True(corner.Green > 0xc0 && corner.Red < 0xa0, "the icon's edge is not its mint: " + corner);
        Assert.True(plate[2] > r[2] && plate[3] > r[3], "the plate is not larger than the icon");
        // everything of the button, caption included, is inside the window
        var caption = Rect(Find(last, "iconText").Value);
        var stage = last.GetProperty("stage").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.True(plate[0] >= stage[0] && caption[1] + caption[3] <= stage[1] + stage[3], "the button leaves the stage");

        // a close look at the button for the eye
        int pad = (int)(plate[2] * 0.6f);
        // The crop is clamped to the screenshot, because a rectangle reaching outside it would not
        // be a valid subset. The margin is one pad, but two on the right: a plate 100 pixels wide
        // gets 60 on the left and 120 on the right.
        var crop = new SKRectI(Math.Max(0, (int)plate[0] - pad), Math.Max(0, (int)plate[1] - pad),
                               Math.Min(shot.Width, (int)(plate[0] + plate[2]) + pad * 2), Math.Min(shot.Height, (int)(caption[1] + caption[3]) + pad));
        // The subset shares the screenshot's pixels, so shot has to stay undisposed until the crop
        // is encoded.
        using var part = new SKBitmap();
        Assert.True(shot.ExtractSubset(part, crop));
        using var cropped = SKImage.FromBitmap(part);
        using var png = cropped.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(shots, $"icon-{width}x{height}-button.png"), png.ToArray());
        output.WriteLine("screenshots in " + shots);
    }
}
