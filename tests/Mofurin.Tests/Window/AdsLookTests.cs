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
public class AdsLookTests
{
    readonly ITestOutputHelper output;
    public AdsLookTests(ITestOutputHelper output) { this.output = output; }


    // The banner over the machine, the bottom rectangle under a new character's window, the wait window framing the
    // centre rectangle, and the rewarded video: at 540 x 960, and in a window resized to 1080 x 1920, side by side.
    [WindowFact]
    public void The_house_ads_and_the_video_are_drawn_in_the_window_at_540x960_and_1080x1920()
    {
        if (!LookWindow.AtEachSize(typeof(AdsLookTests).FullName + "." + nameof(The_house_ads_and_the_video_are_drawn_in_the_window_at_540x960_and_1080x1920), output, out var size)) return;
        string folder = LookWindow.Prepare("mofurin-ads-");
        var app = new GameApp(LookWindow.ServicesFor(Play.VideoPlay.PlayedSave(coins: 10, capsules: 15, opened: 5)));
        app.Start();
        var shots = new List<string>();

        void Step(GameWindowHost window, int t)
        {
            var s = app.stage;
            var core = s.core;
            var d = s.director;
            string tag = window.Renderer.StageRect.Width + "x" + window.Renderer.StageRect.Height;
            void Shoot(string name)
            {
                shots.Add(tag + "-" + name);
                window.RequestScreenshot(Path.Combine(folder, tag + "-" + name + ".png"));
            }
            switch (t)
            {
                case 0: Shoot("banner"); break;
                case 5: core.playGame(); d.isInPlay = true; core.ejectCapsule(); break;
                case 30: core.openEjectCapsule(); break;
                case 130: Shoot("new-character"); break;
                case 140: s.getItem.itemWindowClose(); break;
                case 170:
                    // the machine empty: the wait window opens with its ad
                    for (int i = 0; i < s.machine.capsulesArea.childCount; i++) app.scene.Destroy(s.machine.capsulesArea.GetChild(i));
                    core.numOfCapsule = 0;
                    break;
                case 230: Shoot("wait"); break;
                case 240: d.closeGameFeatWindow(); break;
                case 250: core.pushPresentBtn(); break;
                case 320: Shoot("video"); break;
                case 330: s.ads.houseVideo.pushClose(); break;
            }
        }

        Assert.Equal(0, LookWindow.Run(app, size, from: 120, length: 340, Step));
        output.WriteLine("screenshots in " + folder);
        Assert.Equal(new[] { "banner", "new-character", "wait", "video" }.Select(n => size.w + "x" + size.h + "-" + n), shots);
        foreach (var name in shots) Assert.True(File.Exists(Path.Combine(folder, name + ".png")), name + " was not captured");
    }
}
