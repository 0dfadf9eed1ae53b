using System;
using System.IO;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class OpeningLookTests
{
    readonly ITestOutputHelper output;
    public OpeningLookTests(ITestOutputHelper output) { this.output = output; }

    // Until the slot and the lever take the mouse, the play is asked of the game directly; the window draws it.
    [WindowFact]
    public void A_capsule_opening_is_drawn_in_the_window_at_its_moments()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mofurin-opening-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        var services = new Services
        {
            settings = new MemorySettingsStore(), clock = new SystemClock(), random = new SeededRandom(4),
            resources = GameResources.WithArt(), log = new ListLog(), notifications = new RecordingNotifications(), rewardedVideo = new ScriptedRewardedVideo(),
        };
        var app = new GameApp(services);
        app.Start();
        const int tap = 100;
        var moments = new (int frame, string name)[] { (tap + 15, "0.5s"), (tap + 48, "1.6s"), (tap + 75, "2.5s"), (tap + 105, "3.5s") };
        GameWindowHost window = null;
        int rc = WindowHost.Run(app, new WindowOptions
        {
            frames = tap + 110,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == tap - 20)
                {
                    Assert.True(app.stage.core.playGame());
                    app.stage.director.isInPlay = true;
                    app.stage.core.ejectCapsule();
                }
                if (f == tap) app.stage.core.openEjectCapsule();
                foreach (var m in moments)
                    if (f == m.frame) window.RequestScreenshot(Path.Combine(folder, m.name + ".png"));
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        foreach (var m in moments) Assert.True(File.Exists(Path.Combine(folder, m.name + ".png")), m.name + " was not captured");
    }
}
