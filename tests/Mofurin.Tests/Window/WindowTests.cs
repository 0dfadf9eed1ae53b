using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using SkiaSharp;
using Mofurin.Desktop.Window;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>The real executable in a real window (a private Xvfb when no display is set).</summary>
[Collection("window")]
public class WindowTests
{
    readonly ITestOutputHelper output;
    public WindowTests(ITestOutputHelper output) { this.output = output; }

    static SKColor Sk(Mofurin.Engine.Color c) => new SKColor((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f));

    static bool IsJapanese(string s) => s != null && s.Any(c => c >= '\u3040' && c <= '\u30ff' || c >= '\u4e00' && c <= '\u9fff');

    static (float x, float y, float w, float h) Screen(JsonElement o)
    {
        var a = o.GetProperty("screen");
        return (a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }

    static JsonElement? Find(JsonElement snapshot, string name)
    {
        foreach (var o in snapshot.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("name").GetString() == name) return o;
        return null;
    }

    /// <summary>The save of a new player who has seen the prologue through: every start after is the short one.</summary>
    static void LaterStart(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0}");
    }

    [WindowFact]
    public void The_window_draws_the_stage_with_Japanese_glyphs_and_quits_saving()
    {
        using var game = new WindowedGame(new[] { "--frames", "150", "--screenshot", "{dir}/shot.png", "--debug-log" }, prepare: LaterStart);
        using (var running = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() > 10))
            Assert.True(running != null, game.Stderr);
        File.Delete(game.File("data/prefs.json"));   // only the save at quit can bring it back
        Assert.True(game.WaitForExit() == 0, game.Stderr);
        Assert.True(File.Exists(game.File("data/prefs.json")), "quitting the window saves the game\n" + game.Stderr);

        using var shot = SKBitmap.Decode(game.File("shot.png"));
        Assert.NotNull(shot);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                uint key = (uint)(c.Red >> 3 << 10 | c.Green >> 3 << 5 | c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count > 30, "the frame has only " + counts.Count + " colours");
        Assert.True(counts.Values.Max() < total * 0.9, "one colour covers " + (100 * counts.Values.Max() / total) + "% of the frame");

        using var snapshot = JsonDocument.Parse(File.ReadAllText(game.inspectFile));
        Assert.Equal("CRANE", snapshot.RootElement.GetProperty("scene").GetString());  // past the short opening's 4 s
        // the developer log's first line names the Japanese face, drawn by the immediate GUI that NyDebug.RenderLog uses
        var line = snapshot.RootElement.GetProperty("gui").EnumerateArray().First(g => g.GetProperty("text").GetString().All(c => IsJapanese(c.ToString())));
        string text = line.GetProperty("text").GetString();
        var r = line.GetProperty("screen");
        var rect = (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
        output.WriteLine("checking \"" + text + "\" at " + rect);
        var ink = Sk(GameWindowHost.DebugLogColor);
        GlyphCheck.AssertGlyphs(shot, rect, text, ink, ink);
    }

    [WindowFact("xdotool", "xprop")]
    public void The_window_is_named_and_classed_as_the_game_and_carries_its_icon()
    {
        using var game = new WindowedGame(new[] { "--frames", "300" }, prepare: LaterStart);
        using var first = game.WaitForSnapshot(s => true);
        Assert.True(first != null, "the window never drew\n" + game.Stderr);
        // found by its class, as a desktop matches it to its menu entry
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--class", "mofurin-gacha").Split('\n')[0].Trim();
        Assert.Contains("もふりんガチャ", WindowedGame.Tool("xprop", "-id", window, "_NET_WM_NAME"));
        Assert.Contains("Icon (64 x 64)", WindowedGame.Tool("xprop", "-id", window, "_NET_WM_ICON"));
    }

    [WindowFact("xdotool")]
    public void A_real_click_at_the_centre_of_the_slot_area_reaches_CoinInsertArea()
    {
        using var game = new WindowedGame(new[] { "--frames", "600" }, prepare: LaterStart);
        // past the opening, whose blocker takes every press
        using var first = game.WaitForSnapshot(s => Find(s, "CoinInsertArea") != null && s.GetProperty("scene").GetString() == "CRANE");
        Assert.True(first != null, "no snapshot lists CoinInsertArea\n" + game.Stderr);
        var (x, y, w, h) = Screen(Find(first.RootElement, "CoinInsertArea").Value);
        Assert.True(w > 10 && h > 10, "the slot area is too small to click: " + (x, y, w, h));

        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        var geometry = WindowedGame.Tool("xdotool", "getwindowgeometry", "--shell", window);
        int wx = int.Parse(Value(geometry, "X")), wy = int.Parse(Value(geometry, "Y"));
        int cx = wx + (int)(x + w / 2), cy = wy + (int)(y + h / 2);
        output.WriteLine($"window at {wx},{wy}; clicking {cx},{cy}");
        // a click is a press and a release within one frame: the latch must still deliver it
        WindowedGame.Tool("xdotool", "mousemove", "--sync", cx.ToString(), cy.ToString(), "click", "1");

        using var after = game.WaitForSnapshot(s => s.GetProperty("pointer").TryGetProperty("lastPress", out _), 20);
        Assert.True(after != null, "the game never received the press\n" + game.Stderr);
        var press = after.RootElement.GetProperty("pointer").GetProperty("lastPress");
        var at = press.GetProperty("screen");
        Assert.InRange(at[0].GetSingle(), x + w / 2 - 2, x + w / 2 + 2);
        Assert.InRange(at[1].GetSingle(), y + h / 2 - 2, y + h / 2 + 2);
        // the slot took the coin: a play costs two of the ten, and the lever wakes 0.7 s later
        using var paid = game.WaitForSnapshot(s => Find(s, "CoinLabel")?.GetProperty("text").GetString() == "8" && Find(s, "LeverArea") != null, 10);
        Assert.True(paid != null, "the slot did not take the coin\n" + game.Stderr);
    }

    static string Value(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(key + "=")) return line.Substring(key.Length + 1).Trim();
        throw new InvalidOperationException("no " + key + " in " + shell);
    }

    [WindowFact]
    public void The_sound_asked_for_is_in_the_recording_at_the_moment_it_was_asked()
    {
        string conf = Path.Combine(Path.GetTempPath(), "mofurin-alsoft-" + Guid.NewGuid().ToString("N") + ".conf");
        string wav = conf + ".wav";
        File.WriteAllText(conf, "[general]\ndrivers = wave\n[wave]\nfile = " + wav + "\n");
        try
        {
            // before the short opening starts the music (at 2 s) and the capsules tumble in with the hand-over
            using var game = new WindowedGame(new[] { "--frames", "60", "--sound-check", "40" }, new Dictionary<string, string> { ["ALSOFT_CONF"] = conf }, LaterStart);
            Assert.True(game.WaitForExit() == 0, game.Stderr);
            using var snapshot = JsonDocument.Parse(File.ReadAllText(game.inspectFile));
            var sound = snapshot.RootElement.GetProperty("sounds").EnumerateArray().Single(s => s.GetProperty("clip").GetString() == "host/soundCheck");
            Assert.Equal(40, sound.GetProperty("frame").GetInt32());
            double askedAt = sound.GetProperty("at").GetDouble();

            var recording = WaveFile.Read(wav);
            double heardAt = recording.FirstLoud(0.05f, askedAt - 0.1);
            output.WriteLine($"asked at {askedAt:F3} s, heard from {heardAt:F3} s of {recording.Seconds:F3} s");
            Assert.InRange(heardAt, askedAt - 0.1, askedAt + 0.1);
            // the check tone is 880 Hz for 0.4 s: count the zero crossings of its middle
            double hz = recording.Frequency(heardAt + 0.1, 0.2);
            Assert.InRange(hz, 860, 900);
            Assert.InRange(recording.FirstQuiet(heardAt, 0.05f, 0.02) - heardAt, 0.35, 0.45);
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wav);
        }
    }

    static (float x, float y, float w, float h) LabelRect(JsonElement snapshot) => Screen(Find(snapshot, "CoinLabel").Value);
    static int[] Ints(JsonElement a) => a.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    [WindowFact("xdotool")]
    public void Resizing_draws_the_text_again_at_the_new_size_a_wide_window_gets_side_bars_and_F11_goes_fullscreen_and_back()
    {
        using var game = new WindowedGame(new[] { "--frames", "900" });
        using var first = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() > 5);
        Assert.True(first != null, game.Stderr);
        var small = LabelRect(first.RootElement);
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", ".").Split('\n')[0].Trim();

        WindowedGame.Tool("xdotool", "windowsize", "--sync", window, "810", "1440");
        using var tall = game.WaitForSnapshot(s => Ints(s.GetProperty("window")).SequenceEqual(new[] { 810, 1440 }));
        Assert.True(tall != null, "the window did not take 810 x 1440\n" + game.Stderr);
        Assert.Equal(new[] { 0, 0, 810, 1440 }, Ints(tall.RootElement.GetProperty("stage")));
        // rasterised again at the real pixel size, not the small texture stretched
        Assert.InRange(LabelRect(tall.RootElement).h / small.h, 1.4, 1.6);

        WindowedGame.Tool("xdotool", "windowsize", "--sync", window, "1200", "800");
        using var wide = game.WaitForSnapshot(s => Ints(s.GetProperty("window")).SequenceEqual(new[] { 1200, 800 }));
        Assert.True(wide != null, "the window did not take 1200 x 800\n" + game.Stderr);
        var stage = Ints(wide.RootElement.GetProperty("stage"));
        // the stage at its widest, 9:16, between two bars
        Assert.Equal(new[] { 375, 0, 450, 800 }, stage);
        var label = LabelRect(wide.RootElement);
        Assert.True(label.x >= stage[0] && label.x + label.w <= stage[0] + stage[2], "the buttons stay on the stage between the bars");

        string[] screen = WindowedGame.Tool("xdotool", "getdisplaygeometry").Trim().Split(' ');
        F11(game, window);
        using var full = game.WaitForSnapshot(s => Ints(s.GetProperty("window")).SequenceEqual(new[] { int.Parse(screen[0]), int.Parse(screen[1]) }));
        Assert.True(full != null, "F11 did not fill the screen " + string.Join("x", screen) + "\n" + game.Stderr);
        int filled = full.RootElement.GetProperty("frame").GetInt32();
        using (var settled = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= filled + 9))
            Assert.True(settled != null, "the game stopped in fullscreen\n" + game.Stderr);
        F11(game, window);
        using var back = game.WaitForSnapshot(s => Ints(s.GetProperty("window")).SequenceEqual(new[] { 1200, 800 }));
        Assert.True(back != null, "F11 again did not bring the window back to its 1200 x 800\n" + game.Stderr);
    }

    /// <summary>F11 held until the game has drawn a few frames with it down: it reads the keyboard once a frame.</summary>
    static void F11(WindowedGame game, string window)
    {
        WindowedGame.Tool("xdotool", "keydown", "--window", window, "F11");
        int from = game.Latest()?.GetProperty("frame").GetInt32() ?? 0;
        using (game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= from + 3, 5)) { }
        WindowedGame.Tool("xdotool", "keyup", "--window", window, "F11");
    }

    [WindowFact("kill")]
    public void Interrupting_the_windowed_game_quits_it_as_closing_does_with_the_game_saved()
    {
        using var game = new WindowedGame(Array.Empty<string>());
        using var running = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() > 10);
        Assert.True(running != null, game.Stderr);
        File.Delete(game.File("data/prefs.json"));   // only the save at quit can bring it back
        WindowedGame.Tool("kill", "-INT", game.Pid.ToString());
        Assert.Equal(0, game.WaitForExit(20));
        using var saved = JsonDocument.Parse(File.ReadAllText(game.File("data/prefs.json")));
        Assert.Equal(10, saved.RootElement.GetProperty("NUMOFCOIN").GetInt32());
    }

    [WindowFact]
    public void Without_a_Japanese_font_the_game_says_which_package_to_install_on_stderr_and_on_screen()
    {
        string latin = "/usr/share/fonts/truetype/dejavu";
        string conf = Path.Combine(Path.GetTempPath(), "mofurin-fonts-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(conf, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig><dir>"
            + (Directory.Exists(latin) ? latin : Path.GetTempPath() + "no-fonts") + "</dir><cachedir>" + conf + ".cache</cachedir></fontconfig>\n");
        try
        {
            using var game = new WindowedGame(new[] { "--frames", "20", "--screenshot", "{dir}/shot.png" }, new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf });
            Assert.True(game.WaitForExit() == 0, game.Stderr);
            Assert.Contains("No Japanese font found", game.Stderr);
            Assert.Contains("fonts-noto-cjk", game.Stderr);
            if (!Directory.Exists(latin)) { output.WriteLine("no Latin font either: the message can only go to stderr"); return; }
            // the message is drawn in the middle of the stage, red on a white band
            using var shot = SKBitmap.Decode(game.File("shot.png"));
            int red = 0;
            for (int y = shot.Height / 3; y < shot.Height * 2 / 3; y++)
                for (int x = 0; x < shot.Width; x++)
                {
                    var c = shot.GetPixel(x, y);
                    if (c.Red > 150 && c.Green < 90 && c.Blue < 110) red++;
                }
            Assert.True(red > 300, "no message on the screen (" + red + " red pixels)");
        }
        finally
        {
            File.Delete(conf);
            if (Directory.Exists(conf + ".cache")) Directory.Delete(conf + ".cache", true);
        }
    }
}
