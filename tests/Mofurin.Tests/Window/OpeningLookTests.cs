using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Platform;
using Mofurin.Game.Presentation;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>
/// The game in a window opened in this process, played by calling the core's operations, with screenshots saved.
/// A process can open only one such window (Mesa's GLX crashes deleting a second one's context), so each size is
/// drawn in a process of its own.
/// </summary>
[Collection("window")]
public class OpeningLookTests
{
    readonly ITestOutputHelper output;
    public OpeningLookTests(ITestOutputHelper output) { this.output = output; }


    // A capsule's opening at its moments (at 540 x 960); then the item window, at 540 x 960 and in a window resized
    // to 1080 x 1920, side by side. Each opens a new character, then a duplicate (its notice over the stage), then
    // shows an ultra rare from the book; the story page of three comes last, as its picture stays on the outline
    // afterwards. Each look is saved and its drawn text measured against the window.
    [WindowFact]
    public void A_capsule_opening_and_the_item_window_are_drawn_in_the_window_at_540x960_and_1080x1920()
    {
        if (!LookWindow.AtEachSize(typeof(OpeningLookTests).FullName + "." + nameof(A_capsule_opening_and_the_item_window_are_drawn_in_the_window_at_540x960_and_1080x1920), output, out var size)) return;
        string folder = LookWindow.Prepare("mofurin-looks-");
        var app = new GameApp(LookWindow.ServicesFor(Play.Play.PastTheTutorial(coins: 20)));
        app.Start();
        var problems = new List<string>();
        var shots = new List<string>();
        bool small = size == (540, 960);
        // the first capsule's opening, seconds after its tap
        var moments = new (int t, string name)[] { (20 + 15, "0.5s"), (20 + 48, "1.6s"), (20 + 75, "2.5s"), (20 + 105, "3.5s") };

        void Step(GameWindowHost window, int t)
        {
            var s = app.stage;
            var core = s.core;
            var script = s.windows.itemWindowScript;
            var renderer = window.Renderer;
            string tag = renderer.StageRect.Width + "x" + renderer.StageRect.Height;
            void Shoot(string name, bool sized = true)
            {
                string full = sized ? tag + "-" + name : name;
                shots.Add(full);
                window.RequestScreenshot(Path.Combine(folder, full + ".png"));
            }
            if (small)
                foreach (var m in moments)
                    if (t == m.t) Shoot(m.name, sized: false);
            switch (t)
            {
                case 0:
                case 150:
                    Assert.True(core.playGame());
                    s.director.isInPlay = true;
                    core.ejectCapsule();
                    break;
                case 169:
                    // the next capsule's character is owned once already: this one is its second copy
                    core.isHaveItem[core.itemDataInSeries[GameControllerScript.defaultItem[core.numOfGetCapsule]].itemNo] = 1;
                    break;
                case 20:
                case 170:
                    core.openEjectCapsule();
                    break;
                case 125:
                    Shoot("new");
                    CheckWindow(renderer, script, tag + " new", problems, script.newLabel, script.itemNameLabel.gameObject, script.itemDescLabel.gameObject);
                    break;
                case 130:
                    s.getItem.itemWindowClose();
                    break;
                case 250:
                    Shoot("duplicate");
                    CheckNotice(renderer, s, tag, problems);
                    break;
                case 260:
                    core.hideItems();
                    break;
                case 280:
                    s.director.switchCollectionWindow();
                    break;
                case 300:
                    script.isBonusON = false;
                    script.SetItemWindow(Array.FindIndex(core.itemDataInSeries, i => i.rarelyty == "UR"));
                    s.getItem.itemWindowOpen(false);
                    break;
                case 330:
                    Shoot("book");
                    CheckWindow(renderer, script, tag + " book", problems, script.itemNameLabel.gameObject, script.rareStar.gameObject,
                        script.rareLabel.gameObject, script.itemDescLabel.gameObject, script.shreButton, script.bonusMesLabel.gameObject);
                    break;
                case 340:
                    core.numOfGetPage = 3;
                    script.SetItemWindow(-1);
                    break;
                case 345:
                    Shoot("story");
                    CheckWindow(renderer, script, tag + " story", problems, script.itemNameLabel.gameObject, script.itemDescLabel.gameObject,
                        script.pageLabel.gameObject, script.pagePrevButton);
                    break;
                case 350:
                    script.PagePrevDesc();
                    break;
                case 355:
                    Shoot("story2");
                    CheckWindow(renderer, script, tag + " story2", problems, script.itemNameLabel.gameObject, script.itemDescLabel.gameObject,
                        script.pageLabel.gameObject, script.pagePrevButton, script.pageNextButton);
                    break;
            }
        }

        Assert.Equal(0, LookWindow.Run(app, size, from: 80, length: 370, Step));
        output.WriteLine("screenshots in " + folder);
        foreach (var name in shots)
        {
            string file = Path.Combine(folder, name + ".png");
            Assert.True(File.Exists(file), name + " was not captured");
            LookWindow.AssertDrawn(file, name);
        }
        var expected = new[] { "-new", "-duplicate", "-book", "-story", "-story2" }.Select(look => size.w + "x" + size.h + look);
        if (small) expected = moments.Select(m => m.name).Concat(expected);
        Assert.Equal(expected.OrderBy(n => n), shots.OrderBy(n => n));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static (float x0, float y0, float x1, float y1) Box(ScreenQuad q)
    {
        var b = q.Bounds();
        return (b.x, b.y, b.x + b.w, b.y + b.h);
    }

    static bool Overlap((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b)
        => a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;

    // The part of a label's picture that carries ink: blank lines after the text (the count line has them) hold none.
    static (float x0, float y0, float x1, float y1) Ink(SceneRenderer renderer, UILabel label)
    {
        var box = Box(renderer.LabelQuad(label, out _));
        string[] lines = label.text.Split('\n');
        int inked = lines.Length;
        while (inked > 1 && lines[inked - 1].Trim().Length == 0) inked--;
        return (box.x0, box.y0, box.x1, box.y0 + (box.y1 - box.y0) * inked / lines.Length);
    }

    // What the window shows: its labels' drawn text and its buttons, each inside the window's frame and none on
    // another; the things expected are among them.
    static void CheckWindow(SceneRenderer renderer, ItemWindowScript script, string shot, List<string> problems, params GameObject[] expected)
    {
        var itemWindow = script.gameObject;
        if (!GetItem.IsShown(itemWindow) || itemWindow.GetComponent<UIPanel>().alpha < 1f) problems.Add(shot + ": the window is not up");
        var frame = Box(renderer.WidgetQuad(itemWindow.GetComponent<UISprite>()));
        float margin = (frame.x1 - frame.x0) * 0.02f;
        var inner = (x0: frame.x0 + margin, y0: frame.y0 + margin, x1: frame.x1 - margin, y1: frame.y1 - margin);
        var shown = new List<(GameObject go, string name, (float x0, float y0, float x1, float y1) box)>();
        for (int i = 0; i < itemWindow.childCount; i++)
        {
            var child = itemWindow.GetChild(i);
            if (!child.activeInHierarchy) continue;
            if (child.GetComponent<UILabel>() is UILabel label)
            {
                if (label.text.Length == 0) continue;
                shown.Add((child, child.name + " \"" + label.text.Replace("\n", "\\n") + "\"", Ink(renderer, label)));
            }
            else if (child.GetComponent<UIButton>() != null)
                shown.Add((child, child.name, Box(renderer.WidgetQuad(child.GetComponent<UISprite>()))));
        }
        foreach (var go in expected)
            if (!shown.Exists(x => x.go == go)) problems.Add(shot + ": " + go.name + " is not shown");
        foreach (var (_, name, box) in shown)
            if (box.x0 < inner.x0 || box.y0 < inner.y0 || box.x1 > inner.x1 || box.y1 > inner.y1)
                problems.Add(shot + ": " + name + " reaches outside the window: " + box + " in " + inner);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (Overlap(shown[i].box, shown[j].box))
                    problems.Add(shot + ": " + shown[i].name + " " + shown[i].box + " lies on " + shown[j].name + " " + shown[j].box);
    }

    // A duplicate's notice: the name's copy and the count line, on the stage, clear of each other and of the dismiss
    // button.
    static void CheckNotice(SceneRenderer renderer, Mofurin.Game.Scene.BuiltStage s, string size, List<string> problems)
    {
        var script = s.windows.itemWindowScript;
        var stage = renderer.StageRect;
        var boxes = new List<(string name, (float x0, float y0, float x1, float y1) box)>();
        foreach (var label in new[] { script.itemNameLabel2, script.numLabel })
        {
            if (!label.gameObject.activeInHierarchy) { problems.Add(size + " duplicate: " + label.name + " is not shown"); continue; }
            boxes.Add((label.name, Ink(renderer, label)));
        }
        boxes.Add(("hazureButton", Box(renderer.WidgetQuad(s.windows.hazureButton.GetComponent<UISprite>()))));
        foreach (var (name, b) in boxes)
            if (b.x0 < stage.Left || b.x1 > stage.Right || b.y0 < stage.Top || b.y1 > stage.Bottom)
                problems.Add(size + " duplicate: " + name + " reaches outside the stage");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (Overlap(boxes[i].box, boxes[j].box)) problems.Add(size + " duplicate: " + boxes[i].name + " " + boxes[i].box + " lies on " + boxes[j].name + " " + boxes[j].box);
    }
}
