using System;
using System.Collections.Generic;
using System.IO;
using Mofurin.Desktop.Capture;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Platform;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>
/// A share in a window opened in this process, at 540 x 960 and resized to 1080 x 1920: the share panel as drawn and
/// the screenshot.png it was made from are saved, and the panel's parts are measured against each other.
/// </summary>
[Collection("window")]
public class ShareLookTests
{
    readonly ITestOutputHelper output;
    public ShareLookTests(ITestOutputHelper output) { this.output = output; }


    [WindowFact]
    public void The_share_panel_and_its_screenshot_are_drawn_at_540x960_and_1080x1920()
    {
        if (!LookWindow.AtEachSize(typeof(ShareLookTests).FullName + "." + nameof(The_share_panel_and_its_screenshot_are_drawn_at_540x960_and_1080x1920), output, out var size)) return;
        string folder = Path.Combine(Path.GetTempPath(), "mofurin-share-looks");
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N"));
        LookWindow.UseTestDisplay();
        var log = new ListLog();
        var capture = new WindowCapture(log);
        var services = LookWindow.ServicesFor(Play.Play.PastTheTutorial(coins: 20), log);
        services.clipboard = new RecordingClipboard();
        services.capture = capture;
        services.dataFolder = data;
        var app = new GameApp(services);
        app.Start();
        var problems = new List<string>();
        string tag = size.w + "x" + size.h;
        string[] looks = { "-screenshot.png", "-panel.png" };
        // the folder is kept for the eye: what an earlier run left there proves nothing
        foreach (var look in looks) File.Delete(Path.Combine(folder, tag + look));

        void Step(GameWindowHost window, int t)
        {
            var s = app.stage;
            var script = s.windows.itemWindowScript;
            switch (t)
            {
                case 0:
                    if (s.director.scene != Mofurin.Game.Stage.MainCameraScript.SCENE_NAME.COLLECTION) s.director.switchCollectionWindow();
                    break;
                case 30:
                    script.isBonusON = false;
                    script.SetItemWindow(Array.FindIndex(s.core.itemDataInSeries, i => i.rarelyty == "UR"));
                    s.getItem.itemWindowOpen(false);
                    break;
                case 70:
                    // what the share button's press calls
                    s.share.social.postTwitter();
                    break;
                case 175:
                    window.RequestScreenshot(Path.Combine(folder, tag + "-panel.png"));
                    Measure(window.Renderer, s.share.panel, tag, problems);
                    File.Copy(Path.Combine(data, "screenshot.png"), Path.Combine(folder, tag + "-screenshot.png"), true);
                    break;
                case 185:
                    s.share.panel.ShareClose();
                    s.director.ScrollToGachaScene();
                    break;
            }
        }

        Assert.Equal(0, LookWindow.Run(app, size, from: 80, length: 200, Step, opened: capture.Attach));
        output.WriteLine("looks in " + folder);
        foreach (var look in looks)
        {
            using var shot = SKBitmap.Decode(Path.Combine(folder, tag + look));
            Assert.True(shot != null, tag + look + " was not saved");
            Assert.Equal(size, (shot.Width, shot.Height));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // the panel's text and buttons lie inside its window and clear of each other, the picture inside its frame
    static void Measure(SceneRenderer renderer, Mofurin.Game.Ads.SharePanel panel, string size, List<string> problems)
    {
        var window = renderer.WidgetQuad(panel.gameObject.Find("ShareWindow").GetComponent<UIWidget>()).Bounds();
        var parts = new List<(string name, (float x, float y, float w, float h) box)>
        {
            ("ShareMessage", renderer.LabelQuad(panel.messageLabel, out _).Bounds()),
            ("ShareShot", renderer.WidgetQuad(panel.picture).Bounds()),
            ("ShareCopy", renderer.WidgetQuad(panel.copyButton.GetComponent<UIWidget>()).Bounds()),
            ("ShareOpen", renderer.WidgetQuad(panel.openButton.GetComponent<UIWidget>()).Bounds()),
            ("ShareClose", renderer.WidgetQuad(panel.closeButton.GetComponent<UIWidget>()).Bounds()),
        };
        foreach (var (name, b) in parts)
            if (b.x < window.x || b.y < window.y || b.x + b.w > window.x + window.w || b.y + b.h > window.y + window.h)
                problems.Add(size + ": " + name + " " + b + " leaves the panel " + window);
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                var a = parts[i].box; var b = parts[j].box;
                if (a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h)
                    problems.Add(size + ": " + parts[i].name + " overlaps " + parts[j].name);
            }
    }
}
