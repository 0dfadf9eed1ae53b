using System;
using System.Collections.Generic;
using System.IO;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Platform;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class RewardLookTests
{
    readonly ITestOutputHelper output;
    public RewardLookTests(ITestOutputHelper output) { this.output = output; }


    // The rewarded video as it plays and when it has paid, the present box waiting and opened to its fortune, and
    // fever mode's flashes and fireworks: at 540 x 960, then again once the window is resized to 1080 x 1920.
    [WindowFact]
    public void The_video_the_present_box_and_fever_mode_are_drawn_in_the_window_at_540x960_and_1080x1920()
    {
        if (!IsolatedWindow.Inside(typeof(RewardLookTests).FullName + "." + nameof(The_video_the_present_box_and_fever_mode_are_drawn_in_the_window_at_540x960_and_1080x1920), output)) return;
        string folder = LookWindow.Prepare("mofurin-rewards-");
        var settings = Play.VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11);
        var services = LookWindow.ServicesFor(settings);
        var app = new GameApp(services);
        app.Start();
        GameWindowHost window = null;
        var shots = new List<string>();
        var sizes = new[] { (540, 960), (1080, 1920) };
        const int First = 90, Second = 700;

        void Step(int t)
        {
            var s = app.stage;
            var core = s.core;
            string size = window.Renderer.StageRect.Width + "x" + window.Renderer.StageRect.Height;
            void Shoot(string name)
            {
                shots.Add(size + "-" + name);
                window.RequestScreenshot(Path.Combine(folder, size + "-" + name + ".png"));
            }
            switch (t)
            {
                case 0: core.pushPresentBtn(); break;
                case 60: Shoot("video"); break;
                case 190: Shoot("video-paid"); break;
                case 195: s.ads.houseVideo.pushClose(); break;
                case 230: Shoot("present"); break;
                case 235: core.openPresentBox(); break;
                case 290: Shoot("fortune"); break;
                case 400:
                    // the machine's capsules ordinary again, so each pass shows them turning
                    for (int i = 0; i < s.machine.capsulesArea.childCount; i++)
                        s.machine.capsulesArea.GetChild(i).GetComponent<Game.Field.Capsule>().isBonusCapsule = false;
                    core.numOfBonusCapsule = 0;
                    break;
                case 420: core.rewardKind = 2; break;
                case 440: Shoot("fever"); break;
                case 470: Shoot("fever-fireworks"); break;
            }
        }

        void Resize((int w, int h) to) => LookWindow.Resize(window, to);

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = sizes[0].Item1, height = sizes[0].Item2,
            frames = Second + 500,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == Second - 40) Resize(sizes[1]);
                if (f >= Second) Step((int)(f - Second));
                else if (f >= First) Step((int)(f - First));
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        Assert.Equal(12, shots.Count);
        foreach (var name in shots)
        {
            LookWindow.AssertDrawn(Path.Combine(folder, name + ".png"), name);
        }
    }
}
