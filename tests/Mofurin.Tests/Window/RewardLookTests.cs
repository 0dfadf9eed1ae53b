using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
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
    // fever mode's flashes and fireworks: at 540 x 960, and in a window resized to 1080 x 1920, side by side.
    [WindowFact]
    public void The_video_the_present_box_and_fever_mode_are_drawn_in_the_window_at_540x960_and_1080x1920()
    {
        if (!LookWindow.AtEachSize(typeof(RewardLookTests).FullName + "." + nameof(The_video_the_present_box_and_fever_mode_are_drawn_in_the_window_at_540x960_and_1080x1920), output, out var size)) return;
        string folder = LookWindow.Prepare("mofurin-rewards-");
        var app = new GameApp(LookWindow.ServicesFor(Play.VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11)));
        app.Start();
        var shots = new List<string>();

        void Step(GameWindowHost window, int t)
        {
            var s = app.stage;
            var core = s.core;
            string tag = window.Renderer.StageRect.Width + "x" + window.Renderer.StageRect.Height;
            void Shoot(string name)
            {
                shots.Add(tag + "-" + name);
                window.RequestScreenshot(Path.Combine(folder, tag + "-" + name + ".png"));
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
                    // the machine's capsules ordinary again, so fever shows them turning
                    for (int i = 0; i < s.machine.capsulesArea.childCount; i++)
                        s.machine.capsulesArea.GetChild(i).GetComponent<Game.Field.Capsule>().isBonusCapsule = false;
                    core.numOfBonusCapsule = 0;
                    break;
                case 420: core.rewardKind = 2; break;
                case 440: Shoot("fever"); break;
                case 470: Shoot("fever-fireworks"); break;
            }
        }

        Assert.Equal(0, LookWindow.Run(app, size, from: 90, length: 490, Step));
        output.WriteLine("screenshots in " + folder);
        Assert.Equal(new[] { "video", "video-paid", "present", "fortune", "fever", "fever-fireworks" }.Select(n => size.w + "x" + size.h + "-" + n), shots);
        foreach (var name in shots) LookWindow.AssertDrawn(Path.Combine(folder, name + ".png"), name);
    }
}
