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
public class AdsLookTests
{
    readonly ITestOutputHelper output;
    public AdsLookTests(ITestOutputHelper output) { this.output = output; }


    // The banner over the machine, the bottom rectangle under a new character's window, the wait window framing the
    // centre rectangle, and the rewarded video: at 540 x 960, then again once the window is resized to 1080 x 1920.
    [WindowFact]
    public void The_house_ads_and_the_video_are_drawn_in_the_window_at_540x960_and_1080x1920()
    {
        if (!IsolatedWindow.Inside(typeof(AdsLookTests).FullName + "." + nameof(The_house_ads_and_the_video_are_drawn_in_the_window_at_540x960_and_1080x1920), output)) return;
        string folder = LookWindow.Prepare("mofurin-ads-");
        var settings = Play.VideoPlay.PlayedSave(coins: 10, capsules: 15, opened: 5);
        var services = LookWindow.ServicesFor(settings);
        var app = new GameApp(services);
        app.Start();
        GameWindowHost window = null;
        var shots = new List<string>();
        var sizes = new[] { (540, 960), (1080, 1920) };
        const int First = 120, Second = 700;

        void Step(int t)
        {
            var s = app.stage;
            var core = s.core;
            var d = s.director;
            string size = window.Renderer.StageRect.Width + "x" + window.Renderer.StageRect.Height;
            void Shoot(string name)
            {
                shots.Add(size + "-" + name);
                window.RequestScreenshot(Path.Combine(folder, size + "-" + name + ".png"));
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
                case 340: core.respawnCapsule(core.NUM_OF_CAPSULE_MAX); d.isGFWindowOpend = false; break;
            }
        }

        void Resize((int w, int h) to) => LookWindow.Resize(window, to);

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = sizes[0].Item1, height = sizes[0].Item2,
            frames = Second + 400,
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
        Assert.Equal(8, shots.Count);
        foreach (var name in shots) Assert.True(File.Exists(Path.Combine(folder, name + ".png")), name + " was not captured");
    }
}
