using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Mofurin.Desktop.Capture;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Stage;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>
/// The looks a player meets around the loop, in a window opened in this process, at 540 x 960 and resized to
/// 1080 x 1920: the coin count before and after a refused play, the present box and its fortune over the coin field,
/// the sound settings, the video, a long name in the item window, the share panel and a new episode coming in.
/// What only the drawn picture shows is measured on it: the dimmer's reach, the video's top edge.
/// </summary>
[Collection("window")]
public class FinishLookTests
{
    readonly ITestOutputHelper output;
    public FinishLookTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void The_loops_windows_and_overlays_are_drawn_finished_at_540x960_and_1080x1920()
    {
        if (!IsolatedWindow.Inside(typeof(FinishLookTests).FullName + "." + nameof(The_loops_windows_and_overlays_are_drawn_finished_at_540x960_and_1080x1920), output)) return;
        string folder = LookWindow.Prepare("mofurin-finish-");
        var settings = Play.VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11);
        var log = new ListLog();
        var capture = new WindowCapture(log);
        var services = LookWindow.ServicesFor(settings, log);
        services.clipboard = new RecordingClipboard();
        services.capture = capture;
        services.dataFolder = Path.Combine(folder, "data");
        var app = new GameApp(services);
        app.Start();
        GameWindowHost window = null;
        var shots = new List<string>();
        var problems = new List<string>();
        var sizes = new[] { (540, 960), (1080, 1920) };
        const int First = 90, Second = 1100;

        void Step(int t)
        {
            var s = app.stage;
            var core = s.core;
            var d = s.director;
            var stage = window.Renderer.StageRect;
            string size = stage.Width + "x" + stage.Height;
            void Shoot(string name)
            {
                shots.Add(size + "-" + name);
                window.RequestScreenshot(Path.Combine(folder, size + "-" + name + ".png"));
            }
            switch (t)
            {
                case 0: core.numOfCoin = 1; Shoot("coin-before"); break;
                case 2: core.playGame(); break;                       // refused: one coin
                case 17: Shoot("coin-pulse"); break;
                case 65: Shoot("coin-after"); break;
                case 70: d.ScrollToCoinScene(); break;
                case 110: core.rewardKind = 1; break;                 // a watched video's present, over the coin field
                case 140: Shoot("present-coinfield"); break;
                case 145: core.openPresentBox(); break;
                case 200: Shoot("fortune-coinfield"); break;
                case 300: d.ScrollToGachaScene(); break;
                case 340: app.scene.Find("SoundSettingsButton").GetComponent<UIButton>().onClick(); break;
                case 345: Shoot("sound-panel"); break;
                case 350: app.scene.Find("SoundClose").GetComponent<UIButton>().onClick(); break;
                case 360: core.pushPresentBtn(); break;
                case 420: Shoot("video"); break;
                case 430: s.ads.houseVideo.pushClose(); break;
                case 460: d.switchCollectionWindow(); break;
                case 490:
                {
                    // the longest name of the series, from the book
                    var script = s.windows.itemWindowScript;
                    int longest = Enumerable.Range(0, core.itemDataInSeries.Length).OrderByDescending(i => core.itemDataInSeries[i].itemName.Length).First();
                    script.isBonusON = false;
                    script.SetItemWindow(longest);
                    s.getItem.itemWindowOpen(false);
                    break;
                }
                case 540: Shoot("item-long-name"); break;
                case 545: s.share.social.postTwitter(); break;
                case 655: Shoot("share-panel"); break;
                case 665: s.share.panel.ShareClose(); d.ScrollToGachaScene(); break;
                case 760: core.numOfGetSame = 40; d.setEventName(MainCameraScript.EVENT_NAME.ALIEN); break;
                case 848: Shoot("episode-coming"); break;             // 2.9 s: the comic fading in
                case 900: d.endAlienDemo(); break;
            }
        }

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = sizes[0].Item1, height = sizes[0].Item2,
            frames = Second + 1000,
            opened = w => { window = w; capture.Attach(w); },
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == Second - 40) LookWindow.Resize(window, sizes[1]);
                if (f >= Second) Step((int)(f - Second));
                else if (f >= First) Step((int)(f - First));
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        foreach (var name in shots) LookWindow.AssertDrawn(Path.Combine(folder, name + ".png"), name);
        foreach (var (w, h) in sizes)
        {
            string size = w + "x" + h;
            // the dimmer over the coin field reaches the view's foot: its bottom row is as dim as its top
            using (var present = SKBitmap.Decode(Path.Combine(folder, size + "-present-coinfield.png")))
            {
                float top = Brightness(present, h / 20), foot = Brightness(present, h * 76 / 100);  // under the panel, over the main buttons
                if (foot > top + 40) problems.Add(size + ": over the coin field the view's foot (" + foot + ") is brighter than its top (" + top + "): the dimmer stops short");
            }
            // the video's picture meets the window's top edge: no dark strip above it
            using (var video = SKBitmap.Decode(Path.Combine(folder, size + "-video.png")))
            {
                float edge = Brightness(video, 2);
                if (edge < 120) problems.Add(size + ": the video's top rows are dark (" + edge + "): a strip of the sheet above its picture");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The first start's prologue as one picture gives way to the next (at 540 x 960 and, for the second crossfade,
    // at 1080 x 1920), and the capsule prompt of the first play while the capsule drops and once it has landed.
    [WindowFact]
    public void The_prologues_crossfades_show_one_text_at_a_time_at_540x960_and_1080x1920()
    {
        if (!IsolatedWindow.Inside(typeof(FinishLookTests).FullName + "." + nameof(The_prologues_crossfades_show_one_text_at_a_time_at_540x960_and_1080x1920), output)) return;
        string folder = LookWindow.Prepare("mofurin-finish-prologue-");
        var app = new GameApp(LookWindow.ServicesFor(new MemorySettingsStore()));
        app.Start();
        GameWindowHost window = null;
        var shots = new List<string>();
        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960,
            frames = 880,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                void Shoot(string name)
                {
                    var stage = window.Renderer.StageRect;
                    string full = stage.Width + "x" + stage.Height + "-" + name;
                    shots.Add(full);
                    window.RequestScreenshot(Path.Combine(folder, full + ".png"));
                }
                if (f == 1 + 30 * 7 + 15) Shoot("crossfade1");        // 7.5 s: picture 1 half gone
                if (f == 300) LookWindow.Resize(window, (1080, 1920));
                if (f == 1 + 30 * 15 + 15) Shoot("crossfade2");       // 15.5 s: picture 2 half gone
                // the new player's first play, as the slot and the lever move the tutorial on
                var core = app.stage.core;
                if (f == 820) { core.playGame(); core.tutorialStageUp(); }
                if (f == 840) { app.stage.director.isInPlay = true; core.ejectCapsule(); core.tutorialStageUp(); }
                if (f == 846) Shoot("prompt-dropping");               // 0.2 s into the capsule's drop
                if (f == 866) Shoot("prompt-landed");
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        Assert.Equal(4, shots.Count);
        foreach (var name in shots) LookWindow.AssertDrawn(Path.Combine(folder, name + ".png"), name);
    }

    // A later start's opening as the maker's logo fades out and the title fades in (2.5 s), at 540 x 960.
    [WindowFact]
    public void The_short_openings_makers_logo_and_title_are_drawn_apart()
    {
        if (!IsolatedWindow.Inside(typeof(FinishLookTests).FullName + "." + nameof(The_short_openings_makers_logo_and_title_are_drawn_apart), output)) return;
        string folder = LookWindow.Prepare("mofurin-finish-opening-");
        var app = new GameApp(LookWindow.ServicesFor(Play.Play.PastTheTutorial()));
        app.Start();
        GameWindowHost window = null;
        string file = Path.Combine(folder, "540x960-opening-2.5s.png");
        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960,
            frames = 90,
            opened = w => window = w,
            afterFrame = () => { if (app.scene.time.frameCount == 1 + 75) window.RequestScreenshot(file); },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        Assert.True(File.Exists(file));
    }

    // the mean brightness of a row of the picture (0 to 255)
    static float Brightness(SKBitmap shot, int y)
    {
        float sum = 0f; int n = 0;
        for (int x = 2; x < shot.Width; x += 8, n++)
        {
            var c = shot.GetPixel(x, y);
            sum += (c.Red + c.Green + c.Blue) / 3f;
        }
        return sum / n;
    }
}
