using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Mofurin.Desktop.Window;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>
/// Fullscreen on a screen of the test's own (1200 x 2000, taller than the 1080 x 1920 window), with no window manager
/// and under one: the stage is laid out for the size the window really has, read from the display, at start with
/// --fullscreen, after F11 and after F11 back, and the controls at the stage's bottom and right are on the screen.
/// </summary>
[Collection("window")]
public class FullscreenWindowTests
{
    readonly ITestOutputHelper output;
    public FullscreenWindowTests(ITestOutputHelper output) { this.output = output; }

    const int ScreenWidth = 1200, ScreenHeight = 2000;

    [WindowFact("Xvfb", "xdotool", "xwininfo", "kill")]
    public void Without_a_window_manager_fullscreen_covers_the_screen_and_F11_back_restores_the_window() => Play(windowManager: false);

    [WindowFact("Xvfb", "xdotool", "xwininfo", "xprop", "kill", "openbox")]
    public void Under_a_window_manager_fullscreen_covers_the_screen_and_F11_back_restores_the_window() => Play(windowManager: true);

    void Play(bool windowManager)
    {
        using var screen = new OwnScreen(ScreenWidth + "x" + ScreenHeight, windowManager);

        // windowed at the size of a tall phone where it was last time (a window manager's frame does not move it), then F11 and back
        using (var game = Start(screen, new[] { "--size", "1080x1920" }, "{\"FLAGFIRSTLAUNCH\": 0}", "{\"windowX\": 60, \"windowY\": 40}"))
        {
            var window = new Watched(screen.display, game, output);
            var before = window.Settle("the window at 1080 x 1920", 1080, 1920);
            Assert.Equal((60, 40), (before.x, before.y));
            window.ControlsOnScreen();
            window.F11();
            var full = window.Settle("fullscreen after F11", ScreenWidth, ScreenHeight);
            Assert.Equal((0, 0), (full.x, full.y));
            window.ControlsOnScreen();
            window.OpenAndCloseTheSoundPanel();
            window.F11();
            var back = window.Settle("the window after F11 back", 1080, 1920);
            Assert.Equal((before.x, before.y), (back.x, back.y));
            var kept = window.Close();
            Assert.Equal((1080, 1920, false), (kept.GetProperty("windowWidth").GetInt32(), kept.GetProperty("windowHeight").GetInt32(), kept.GetProperty("fullscreen").GetBoolean()));
            Assert.Equal((before.x, before.y), (kept.GetProperty("windowX").GetInt32(), kept.GetProperty("windowY").GetInt32()));
        }

        // started fullscreen with a remembered window: F11 brings that one back, F11 again covers the screen
        using (var game = Start(screen, new[] { "--fullscreen" }, "{\"FLAGFIRSTLAUNCH\": 0}",
                   "{\"windowWidth\": 900, \"windowHeight\": 1500, \"windowX\": 120, \"windowY\": 160, \"fullscreen\": false}"))
        {
            var window = new Watched(screen.display, game, output);
            var full = window.Settle("fullscreen at start", ScreenWidth, ScreenHeight);
            Assert.Equal((0, 0), (full.x, full.y));
            window.ControlsOnScreen();
            window.F11();
            var back = window.Settle("the remembered window after F11", 900, 1500);
            Assert.Equal((120, 160), (back.x, back.y));
            window.F11();
            window.Settle("fullscreen again", ScreenWidth, ScreenHeight);
            window.ControlsOnScreen();
            var kept = window.Close();
            Assert.Equal((900, 1500, 120, 160, true), (kept.GetProperty("windowWidth").GetInt32(), kept.GetProperty("windowHeight").GetInt32(),
                kept.GetProperty("windowX").GetInt32(), kept.GetProperty("windowY").GetInt32(), kept.GetProperty("fullscreen").GetBoolean()));
            // the game covered the screen itself only where no window manager would
            Assert.Equal(!windowManager, File.ReadAllText(game.File("data/mofurin.log")).Contains("no window manager does fullscreen here"));
        }
    }

    [WindowFact("xdotool", "xwininfo", "kill")]
    public void A_remembered_place_off_every_display_is_not_where_F11_brings_the_window_back()
    {
        using var game = Start(WindowDisplay.Display, new[] { "--fullscreen" }, "{\"FLAGFIRSTLAUNCH\": 0}",
            "{\"windowWidth\": 600, \"windowHeight\": 800, \"windowX\": 5000, \"windowY\": 4000, \"fullscreen\": true}");
        var window = new Watched(WindowDisplay.Display, game, output);
        string[] screen = WindowedGame.Tool("xdotool", "getdisplaygeometry").Trim().Split(' ');
        window.Settle("fullscreen at start", int.Parse(screen[0]), int.Parse(screen[1]));
        window.F11();
        var back = window.Settle("the window after F11", 600, 800);
        Assert.True(WindowPlacement.Reachable(back.x, back.y, back.w, new[] { (0, 0, int.Parse(screen[0]), int.Parse(screen[1])) }),
            "F11 brought the window back off the screen, at " + back);
    }

    static WindowedGame Start(OwnScreen screen, string[] args, string prefs, string settings = null) => Start(screen.display, args, prefs, settings);

    static WindowedGame Start(string display, string[] args, string prefs, string settings = null)
        => new WindowedGame(args.Concat(new[] { "--frames", "9000" }), new Dictionary<string, string> { ["DISPLAY"] = display }, data =>
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        });

    /// <summary>The game's window on the test's screen, as the display has it and as the game's snapshot says.</summary>
    sealed class Watched
    {
        readonly string display;
        readonly WindowedGame game;
        readonly ITestOutputHelper output;
        readonly string id;
        (int x, int y, int w, int h) real;
        JsonElement snapshot;

        public Watched(string display, WindowedGame game, ITestOutputHelper output)
        {
            this.display = display;
            this.game = game;
            this.output = output;
            using (var first = game.WaitForSnapshot(_ => true))
                if (first == null) throw new XunitException("the window never drew\n" + game.Stderr);
            id = Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--class", "mofurin-gacha").Split('\n')[0].Trim();
        }

        string Tool(string program, params string[] args) => WindowedGame.ToolOn(display, program, args);

        /// <summary>The window's rectangle on the display (its inside, without a window manager's frame).</summary>
        (int x, int y, int w, int h) Geometry()
        {
            string info = Tool("xwininfo", "-id", id);
            int Field(string name) => int.Parse(info.Split('\n').First(l => l.Trim().StartsWith(name + ":")).Split(':')[1].Trim());
            return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
        }

        /// <summary>
        /// Waits until the display has the window at this size and the game has laid the stage out for it, past the
        /// opening; then the stage is the one that fits the real window.
        /// </summary>
        public (int x, int y, int w, int h) Settle(string what, int width, int height)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                real = Geometry();
                using var doc = game.WaitForSnapshot(s => Scene(s) == "CRANE" && Has(s, "AdBanner") && Has(s, "SoundSettingsButton")
                                                          && Ints(s.GetProperty("window")).SequenceEqual(new[] { real.w, real.h }), 2);
                if (doc != null && (real.w, real.h) == (width, height) && Geometry() == real)
                {
                    snapshot = doc.RootElement.Clone();
                    break;
                }
                if (DateTime.UtcNow > until || game.HasExited)
                    throw new XunitException(what + ": the display has the window at " + real + ", the game says " + (game.Latest()?.GetProperty("window").GetRawText() ?? "nothing")
                                             + "; wanted " + width + " x " + height + "\n" + game.Stderr);
            }
            var stage = Ints(snapshot.GetProperty("stage"));
            var fit = StageViewport.Fit(real.w, real.h);
            output.WriteLine($"{what}: window {real}, stage [{string.Join(", ", stage)}]");
            Assert.Equal(new[] { fit.x, fit.y, fit.width, fit.height }, stage);
            return real;
        }

        /// <summary>The controls at the stage's bottom and right edges lie inside the window and on the stage.</summary>
        public void ControlsOnScreen()
        {
            var stage = Ints(snapshot.GetProperty("stage"));
            foreach (var name in new[] { "AdBanner", "SoundSettingsButton", "UFOButton", "capsuleButton" })
            {
                var r = Rect(Find(snapshot, name).Value);
                bool inWindow = r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= real.w + 0.5f && r[1] + r[3] <= real.h + 0.5f;
                bool onStage = r[0] >= stage[0] - 0.5f && r[0] + r[2] <= stage[0] + stage[2] + 0.5f;
                Assert.True(inWindow && onStage, name + " at [" + string.Join(", ", r) + "] is not inside the " + real.w + " x " + real.h + " window's stage [" + string.Join(", ", stage) + "]");
            }
        }

        /// <summary>F11 pressed and held for a few frames (the keyboard is read once a frame) on the focused window.</summary>
        public void F11()
        {
            var before = Geometry();
            Press();
            // the window switches within a few frames; on a loaded display a press made as the window was being placed
            // has been seen lost now and then: it is pressed once more, and the log says so
            var until = DateTime.UtcNow.AddSeconds(8);
            while (Geometry() == before && DateTime.UtcNow < until) System.Threading.Thread.Sleep(100);
            if (Geometry() != before) return;
            output.WriteLine("F11 changed nothing in 8 s: pressed again");
            Press();
        }

        void Press()
        {
            Tool("xdotool", "windowfocus", "--sync", id);
            Tool("xdotool", "keydown", "F11");
            // held until the game has drawn a few frames with it down: a busy machine draws them late
            int from = game.Latest()?.GetProperty("frame").GetInt32() ?? 0;
            using (game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= from + 3, 5)) { }
            Tool("xdotool", "keyup", "F11");
        }

        /// <summary>A real click on the ♪ opens the sound panel; one on its close closes it.</summary>
        public void OpenAndCloseTheSoundPanel()
        {
            Click(Find(snapshot, "SoundSettingsButton").Value);
            using var open = game.WaitForSnapshot(s => Has(s, "SoundClose"), 5);
            Assert.True(open != null, "a click on the ♪ did not open the sound panel\n" + game.Stderr);
            Click(Find(open.RootElement, "SoundClose").Value);
            using var closed = game.WaitForSnapshot(s => !Has(s, "SoundClose"), 5);
            Assert.True(closed != null, "a click on とじる did not close the sound panel\n" + game.Stderr);
        }

        void Click(JsonElement o)
        {
            var r = Rect(o);
            int x = real.x + (int)MathF.Round(r[0] + r[2] / 2), y = real.y + (int)MathF.Round(r[1] + r[3] / 2);
            output.WriteLine($"click {Name(o)} at {x},{y}");
            Tool("xdotool", "mousemove", "--sync", x.ToString(), y.ToString(), "click", "1");
        }

        /// <summary>Closes the window the ordinary way (a termination); the settings it kept.</summary>
        public JsonElement Close()
        {
            Tool("kill", "-TERM", game.Pid.ToString());
            Assert.True(game.WaitForExit(30) == 0, game.Stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(game.File("data/settings.json")));
            output.WriteLine("kept: " + doc.RootElement.GetRawText());
            return doc.RootElement.Clone();
        }
    }

    static int[] Ints(JsonElement a) => a.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    /// <summary>An Xvfb of the test's own, with openbox on it when asked (ready once it says it does EWMH).</summary>
    sealed class OwnScreen : IDisposable
    {
        public readonly string display;
        readonly Process server, windowManager;

        public OwnScreen(string size, bool withWindowManager)
        {
            string reason;
            (server, display, reason) = WindowDisplay.StartXvfb(size);
            if (server == null) throw new XunitException(reason);
            if (!withWindowManager) return;
            var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--sm-disable");
            psi.Environment["DISPLAY"] = display;
            windowManager = Process.Start(psi);
            windowManager.OutputDataReceived += (_, _) => { };
            windowManager.ErrorDataReceived += (_, _) => { };
            windowManager.BeginOutputReadLine();
            windowManager.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(15);
            while (!Tool("xprop", "-root", "_NET_SUPPORTED").Contains("_NET_WM_STATE_FULLSCREEN"))
            {
                if (DateTime.UtcNow > until || windowManager.HasExited) { Dispose(); throw new XunitException("openbox did not start on " + display); }
                Thread.Sleep(100);
            }
        }

        public string Tool(string program, params string[] args) => WindowedGame.ToolOn(display, program, args);

        public void Dispose()
        {
            if (windowManager != null)
            {
                try { if (!windowManager.HasExited) { windowManager.Kill(); windowManager.WaitForExit(3000); } } catch (InvalidOperationException) { }
                windowManager.Dispose();
            }
            WindowDisplay.Stop(server);
            server.Dispose();
        }
    }
}
