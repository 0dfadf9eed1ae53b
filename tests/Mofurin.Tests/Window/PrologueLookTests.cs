using System;
using System.Collections.Generic;
using System.IO;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Platform;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>The first start's prologue and title in a window opened in this process, at 540 x 960 and resized to 1080 x 1920.</summary>
[Collection("window")]
public class PrologueLookTests
{
    readonly ITestOutputHelper output;
    public PrologueLookTests(ITestOutputHelper output) { this.output = output; }


    // Each picture while it is shown alone, and the title over the darkened last one, each at both sizes: the window
    // is resized between two shots of the same look. A picture covers the whole stage; the title lies inside it.
    [WindowFact]
    public void The_prologues_pictures_cover_the_stage_and_the_title_lies_inside_it_at_540x960_and_1080x1920()
    {
        if (!IsolatedWindow.Inside(typeof(PrologueLookTests).FullName + "." + nameof(The_prologues_pictures_cover_the_stage_and_the_title_lies_inside_it_at_540x960_and_1080x1920), output)) return;
        string folder = LookWindow.Prepare("mofurin-prologue-");
        var services = LookWindow.ServicesFor(new MemorySettingsStore());
        var app = new GameApp(services);
        app.Start();
        var o = app.stage.opening;
        GameWindowHost window = null;
        var problems = new List<string>();
        var shots = new List<(string name, bool covers)>();
        (int, int) small = (540, 960), large = (1080, 1920);
        // game frames (1 + 30 t): the look, or a resize between two shots of it
        var timeline = new (int frame, string look, UISprite shown, (int, int)? resize)[]
        {
            (121, "prologue1", o.openningStory1, null),       // 4 s: picture 1 alone
            (135, null, null, large),
            (166, "prologue1", o.openningStory1, null),       // 5.5 s
            (301, "prologue2", o.openningStory2, null),       // 10 s: picture 2
            (315, null, null, small),
            (376, "prologue2", o.openningStory2, null),       // 12.5 s
            (526, "prologue3", o.openningStory3, null),       // 17.5 s: picture 3
            (540, null, null, large),
            (586, "prologue3", o.openningStory3, null),       // 19.5 s
            (649, "title", o.logo, null),                     // 21.6 s: the title over the darkened picture 3
            (655, null, null, small),
            (676, "title", o.logo, null),                     // 22.5 s
        };

        void Resize((int w, int h) to) => LookWindow.Resize(window, to);

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = small.Item1, height = small.Item2,
            frames = 690,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                foreach (var step in timeline)
                {
                    if (step.frame != f) continue;
                    if (step.resize is (int, int) size) { Resize(size); continue; }
                    var renderer = window.Renderer;
                    var stage = renderer.StageRect;
                    string name = stage.Width + "x" + stage.Height + "-" + step.look;
                    var b = renderer.WidgetQuad(step.shown).Bounds();
                    bool picture = step.look != "title";
                    if (picture && (b.x > stage.Left + 0.5f || b.y > stage.Top + 0.5f || b.x + b.w < stage.Right - 0.5f || b.y + b.h < stage.Bottom - 0.5f))
                        problems.Add(name + ": the picture (" + b + ") does not cover the stage " + stage);
                    if (!picture && (b.x < stage.Left || b.y < stage.Top || b.x + b.w > stage.Right || b.y + b.h > stage.Bottom))
                        problems.Add(name + ": the title (" + b + ") reaches outside the stage " + stage);
                    shots.Add((name, picture));
                    window.RequestScreenshot(Path.Combine(folder, name + ".png"));
                }
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        foreach (var (name, covers) in shots)
        {
            string file = Path.Combine(folder, name + ".png");
            Assert.True(File.Exists(file), name + " was not captured");
            if (covers) AssertPainted(file, name);
        }
        foreach (var size in new[] { "540x960", "1080x1920" })
            foreach (var look in new[] { "prologue1", "prologue2", "prologue3", "title" })
                Assert.Contains(shots, s => s.name == size + "-" + look);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A picture over the whole window: no black sample where the stage would show through or nothing was drawn.
    static void AssertPainted(string file, string name)
    {
        using var shot = SKBitmap.Decode(file);
        int black = 0, samples = 0;
        for (int y = 2; y < shot.Height; y += 12)
            for (int x = 2; x < shot.Width; x += 12, samples++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red < 8 && c.Green < 8 && c.Blue < 8) black++;
            }
        Assert.True(black == 0, name + ": " + black + " of " + samples + " samples are black");
    }
}
