using System;
using System.Collections.Generic;
using System.IO;
using Microsoft.Xna.Framework.Graphics;
using Mofurin.Desktop.Window;
using Mofurin.Game;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class StillLayerWindowTests
{
    readonly ITestOutputHelper output;
    public StillLayerWindowTests(ITestOutputHelper output) { this.output = output; }

    // The same frame drawn twice, over the kept last frame and whole, item by item: the machine at rest and with capsules
    // tumbling in over it, the camera on its way to the coin field, the coin field, the book sliding in and at rest;
    // at 540 x 960, then again once the window is resized to 1080 x 1920.
    [WindowFact]
    public void The_frame_drawn_over_the_still_picture_is_the_frame_drawn_item_by_item()
    {
        if (!IsolatedWindow.Inside(typeof(StillLayerWindowTests).FullName + "." + nameof(The_frame_drawn_over_the_still_picture_is_the_frame_drawn_item_by_item), output)) return;
        string folder = LookWindow.Prepare("mofurin-still-");
        var settings = Play.VideoPlay.PlayedSave(coins: 10, capsules: 15, opened: 20);
        var app = new GameApp(LookWindow.ServicesFor(settings));
        app.Start();
        GameWindowHost window = null;
        var failures = new List<string>();
        int compared = 0;
        const int First = 150, Second = 800;

        void Compare(string name, bool stillExpected)
        {
            var device = window.GraphicsDevice;
            var r = window.Renderer;
            int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
            string size = w + "x" + h;
            int whole0 = r.WholeRedraws;
            var cached = Draw(device, r, w, h, true);
            bool drawnWhole = r.WholeRedraws != whole0;
            int redrawn = r.RedrawnItems, rects = r.DamagedRects;
            var plain = Draw(device, r, w, h, false);
            int differ = 0, worst = 0;
            for (int i = 0; i < cached.Length; i++)
            {
                var a = cached[i]; var b = plain[i];
                int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            Save(Path.Combine(folder, size + "-" + name + "-still.png"), cached, w, h);
            Save(Path.Combine(folder, size + "-" + name + "-plain.png"), plain, w, h);
            string line = $"{size} {name}: " + (drawnWhole ? "drawn whole" : $"{redrawn} items drawn again in {rects} rectangles") + $", {differ} pixels differ (by at most {worst})";
            output.WriteLine(line);
            File.AppendAllText(Path.Combine(folder, "report.txt"), line + "\n");
            compared++;
            if (differ > 0) failures.Add($"{size} {name}: {differ} pixels differ, by up to {worst}");
            if (stillExpected && drawnWhole) failures.Add($"{size} {name}: the frame was drawn whole, not from the still picture");
        }

        void Step(int t)
        {
            var s = app.stage;
            var core = s.core;
            var d = s.director;
            switch (t)
            {
                case 0: Compare("machine", true); break;
                case 2:
                    for (int i = s.machine.capsulesArea.childCount - 1; i >= 0; i--) app.scene.DestroyImmediate(s.machine.capsulesArea.GetChild(i));
                    core.respawnCapsule(core.NUM_OF_CAPSULE_MAX);
                    break;
                case 12: Compare("machine-capsules-falling", true); break;
                case 80: d.ScrollToCoinScene(); break;
                case 90: Compare("to-coin-field", false); break;
                case 200: Compare("coin-field", true); break;
                case 210: d.ScrollToGachaScene(); break;
                case 330: d.switchCollectionWindow(); break;
                case 338: Compare("book-sliding-in", false); break;
                case 500: Compare("book", true); break;
                case 510: d.switchCollectionWindow(); break;
            }
        }

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960,
            frames = Second + 600,
            opened = w => window = w,
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == Second - 60) LookWindow.Resize(window, (1080, 1920));
                if (f >= Second) Step((int)(f - Second));
                else if (f >= First) Step((int)(f - First));
            },
        });
        Assert.Equal(0, rc);
        output.WriteLine("pictures in " + folder);
        Assert.Equal(12, compared);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The frame as it stands, drawn into a picture of the window's size, with or without the still picture.</summary>
    static XnaColor[] Draw(GraphicsDevice device, global::Mofurin.Desktop.Rendering.SceneRenderer r, int w, int h, bool still)
    {
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        bool was = r.StillLayerOn;
        r.StillLayerOn = still;
        r.Target = target;
        device.SetRenderTarget(target);
        try
        {
            r.Draw();
            r.Finish();
        }
        finally
        {
            r.Target = null;
            r.StillLayerOn = was;
            device.SetRenderTarget(null);
        }
        var pixels = new XnaColor[w * h];
        target.GetData(pixels);
        return pixels;
    }

    static void Save(string file, XnaColor[] pixels, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R; bytes[i * 4 + 1] = pixels[i].G; bytes[i * 4 + 2] = pixels[i].B; bytes[i * 4 + 3] = 255;
        }
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
