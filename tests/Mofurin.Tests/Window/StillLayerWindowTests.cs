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
            var straight = DrawInWindow(device, r, w, h);
            var (differ, worst) = Differences(cached, plain);
            var (inWindow, worstInWindow) = Differences(cached, straight);
            Save(Path.Combine(folder, size + "-" + name + "-window.png"), straight, w, h);
            Save(Path.Combine(folder, size + "-" + name + "-still.png"), cached, w, h);
            Save(Path.Combine(folder, size + "-" + name + "-plain.png"), plain, w, h);
            string line = $"{size} {name}: " + (drawnWhole ? "drawn whole" : $"{redrawn} items drawn again in {rects} rectangles") + $", {differ} pixels differ (by at most {worst}); "
                          + $"against every item drawn straight into the window {inWindow} ({100.0 * inWindow / cached.Length:F3} %, by at most {worstInWindow})";
            output.WriteLine(line);
            File.AppendAllText(Path.Combine(folder, "report.txt"), line + "\n");
            compared++;
            if (differ > 0) failures.Add($"{size} {name}: {differ} pixels differ, by up to {worst}");
            // a picture is drawn upside down in GL: an edge falling exactly on a row of pixel centres lands on the other side of it
            if (inWindow > cached.Length / 200) failures.Add($"{size} {name}: {inWindow} pixels differ from the window drawn straight");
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

    /// <summary>The frame drawn item by item straight into the window's back buffer, as it was before the still picture.</summary>
    static XnaColor[] DrawInWindow(GraphicsDevice device, global::Mofurin.Desktop.Rendering.SceneRenderer r, int w, int h)
    {
        bool was = r.StillLayerOn;
        r.StillLayerOn = false;
        device.SetRenderTarget(null);
        try { r.Draw(); r.Finish(); }
        finally { r.StillLayerOn = was; }
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        return pixels;
    }

    static (int differ, int worst) Differences(XnaColor[] a, XnaColor[] b)
    {
        int differ = 0, worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        return (differ, worst);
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
