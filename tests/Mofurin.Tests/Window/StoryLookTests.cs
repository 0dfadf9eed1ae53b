using System;
using System.IO;
using System.Numerics;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Mofurin.Game.Presentation;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class StoryLookTests
{
    readonly ITestOutputHelper output;
    public StoryLookTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The game's window on the test's display: the one of its title (xdotool's own
    /// name search misses Japanese titles outside a UTF-8 locale).
    /// </summary>
    static string GameWindow()
    {
        foreach (var line in WindowedGame.Tool("xdotool", "search", "--name", ".").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (WindowedGame.Tool("xdotool", "getwindowname", line.Trim()).Trim() == GameWindowHost.Title) return line.Trim();
        throw new InvalidOperationException("no window is called " + GameWindowHost.Title);
    }

    // The director's side of a demo comes with its events: here the panel is shown as it will show it.
    [WindowFact("xdotool")]
    public void An_episode_is_drawn_from_its_top_in_the_window_and_the_mouse_wheel_scrolls_it()
    {
        if (!IsolatedWindow.Inside(typeof(StoryLookTests).FullName + "." + nameof(An_episode_is_drawn_from_its_top_in_the_window_and_the_mouse_wheel_scrolls_it), output)) return;
        string folder = LookWindow.Prepare("mofurin-story-");
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFSAME", 47);
        var services = LookWindow.ServicesFor(settings);
        var app = new GameApp(services);
        app.Start();
        var p = app.stage.demoPanel;
        const int start = 90, shot = start + 110, wheel = shot + 2, after = wheel + 12;
        string picture = Path.Combine(folder, "episode.png");
        GameWindowHost window = null;
        float before = 0f, moved = float.NaN;
        Vector2 tagAt = default;
        int rc = WindowHost.Run(app, new WindowOptions
        {
            frames = after + 2,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == start)
                {
                    p.demoPanel.SetActive(true);
                    p.demoPanel.GetComponent<UIWidget>().color = new Color(0f, 0f, 0f, 1f);
                    p.script.StartDemo(3);
                }
                if (f == shot)
                {
                    // the episode's pink title tag near the comic's top-left corner, in its fill (45, 95 of the 900 x 2520 page)
                    var pic = p.demoPic;
                    var tag = pic.gameObject.position + new Vector3((45f / 900f - 0.5f) * pic.width, (0.5f - 95f / 2520f) * pic.height, 0f);
                    tagAt = app.stage.camera.UIToScreenPoint(tag);
                    window.RequestScreenshot(picture);
                }
                if (f == wheel)
                {
                    before = p.script.scrollPosition;
                    string id = GameWindow();
                    WindowedGame.Tool("xdotool", "mousemove", "--window", id, "270", "480", "click", "--repeat", "3", "5");
                }
                if (f == after) moved = p.script.scrollPosition - before;
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshot in " + folder);
        using (var shotBitmap = SKBitmap.Decode(picture))
        {
            var c = shotBitmap.GetPixel((int)tagAt.X, (int)tagAt.Y);
            // the top of the comic is in view, drawn as it is: the grey tint neither darkens it nor lets the backdrop through
            Assert.True(c.Red > 235 && c.Green > 130 && c.Green < 210 && c.Blue > 160 && c.Blue < 225, "the title tag is drawn " + c);
        }
        // three notches towards the user move the comic up by three steps
        Assert.Equal(3 * DemoPanelScript.WHEEL_STEP, moved, 2);
    }
}
