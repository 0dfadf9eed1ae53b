using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Desktop.Capture;
using Mofurin.Desktop.Window;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>
/// Every scene and state of the game, each looked at in the window at the four sizes: the layout's rules over the
/// snapshot's rectangles, and a screenshot at 540 x 960 and 1080 x 1920.
/// </summary>
[Collection("window")]
public class LayoutWindowTests
{
    readonly ITestOutputHelper output;
    public LayoutWindowTests(ITestOutputHelper output) { this.output = output; }

    static readonly (int w, int h)[] Sizes = { (540, 960), (1080, 1920), (960, 540), (540, 1170) };
    static readonly (int w, int h)[] Shot = { (540, 960), (1080, 1920) };

    /// <summary>The fortune draw answers what the test asks once, else the seeded sequence.</summary>
    sealed class SteeredRandom : IRandomSource
    {
        readonly SeededRandom seeded = new SeededRandom(4);
        public int? next;
        public int Range(int min, int max)
        {
            if (next is int n && min == 0 && max == 101) { next = null; return n; }
            return seeded.Range(min, max);
        }
        public float Range(float min, float max) => seeded.Range(min, max);
    }

    /// <summary>
    /// A state: frames waited before it is reached, what reaches it, frames it takes to settle, what leaves it, and
    /// the object the snapshot must show on the stage once it is there (so a state not reached fails, not passes).
    /// </summary>
    sealed record State(string name, int before, Action reach, int settle, Action leave = null, string shows = null);

    [WindowFact]
    public void Every_scene_and_state_keeps_its_controls_and_texts_apart_whole_and_clear_of_the_ads_at_every_size()
    {
        if (!IsolatedWindow.Inside(typeof(LayoutWindowTests).FullName + "." + nameof(Every_scene_and_state_keeps_its_controls_and_texts_apart_whole_and_clear_of_the_ads_at_every_size), output)) return;
        string folder = Path.Combine(Path.GetTempPath(), "mofurin-layout");
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*.png")) File.Delete(old);
        string inspect = Path.Combine(folder, "inspect.json");
        LookWindow.UseTestDisplay();
        // the book's first page open and the second due at a later count: no unlock comes by itself in the visit
        var settings = Mofurin.Tests.Play.VideoPlay.PlayedSave(coins: 30, capsules: 15, opened: 16);
        settings.SetInt("LOCKLEVEL", 1);
        settings.SetInt("NUMOFPAGE", 3);
        var log = new ListLog();
        var capture = new WindowCapture(log);
        var services = LookWindow.ServicesFor(settings, log);
        services.clipboard = new RecordingClipboard();
        services.capture = capture;
        services.dataFolder = Path.Combine(folder, "data");
        var random = new SteeredRandom();
        services.random = random;
        var app = new GameApp(services);
        app.Start();
        var s = app.stage;
        var core = s.core;
        var d = s.director;
        GameWindowHost window = null;

        void Press(string path)
        {
            var go = app.scene.Roots.Select(r => r.name == path.Split('/')[0] ? r : null).First(r => r != null);
            foreach (var part in path.Split('/').Skip(1)) go = go.Find(part);
            Assert.True(go != null && go.activeInHierarchy, path + " is not there to press");
            var b = go.GetComponent<UIButton>();
            if (b != null) b.Press(); else go.GetComponent<UIButtonStd>().Press();
        }
        void EmptyMachine()
        {
            for (int i = 0; i < s.machine.capsulesArea.childCount; i++) app.scene.Destroy(s.machine.capsulesArea.GetChild(i));
            core.numOfCapsule = 0;
        }
        void Owned(int count) { for (int i = 0; i < core.isHaveItem.Length; i++) core.isHaveItem[i] = count; }
        void PlayOnce() { core.playGame(); d.isInPlay = true; core.ejectCapsule(); }
        void Tutorial(int stage)
        {
            if (core.tutorialObj != null) app.scene.Destroy(core.tutorialObj);
            core.tutorialObj = null;
            core.tutorialStage = stage;
        }

        var states = new List<State>
        {
            new("machine", 0, () => { }, 10, shows: "Capsule(Clone)"),
            // out of coins with a video ready: the bonus button offers coins and says so
            new("bonus-hint", 0, () => core.numOfCoin = 0, 10),
            // its blink at its brightest, held there for its 3 s wait
            new("bonus-hint-shown", 0, () => { d.bonusCoinTextFade(1f); d.bonusCoinTextFadeOut(); }, 10, () => core.numOfCoin = 30, "bonusCoinText"),
            new("fever-offer", 0, () =>
            {
                for (int i = 3; i < s.machine.capsulesArea.childCount; i++) app.scene.Destroy(s.machine.capsulesArea.GetChild(i));
                core.numOfCapsule = 3;
            }, 40, shows: "feverButton"),
            new("wait-window", 0, EmptyMachine, 60, () => d.closeGameFeatWindow(), "remainLabelGF"),
            // the first time the machine has been empty the game asks about reminders by itself
            new("reminder-question", 40, () => Assert.True(s.notifyAsk.notifyAsk.isShown, "the reminder question was not asked"), 10,
                () => s.notifyAsk.notifyAsk.pushNo(), "NotifyAskYes"),
            new("machine-empty", 10, () => { }, 30, shows: "presentButton"),
            new("video", 0, () => core.pushPresentBtn(), 60, shows: "AdVideoPicture"),
            new("present-box", 130, () => s.ads.houseVideo.pushClose(), 40, shows: "presentBox"),
            new("fortune-daikichi", 0, () => { random.next = 0; core.openPresentBox(); }, 55, shows: "bonusLabel2"),
            new("fortune-chukichi", 100, () => { core.addCoinFromTapjoy(); random.next = 10; core.openPresentBox(); }, 60, shows: "bonusLabel2"),
            new("fortune-shokichi", 100, () => { core.addCoinFromTapjoy(); random.next = 60; core.openPresentBox(); }, 60,
                () => { core.respawnCapsule(core.NUM_OF_CAPSULE_MAX); d.isGFWindowOpend = false; }, "bonusLabel2"),
            new("coin-field", 100, () => d.ScrollToCoinScene(), 60, () => d.ScrollToGachaScene()),
            new("item-new", 40, () => { Owned(0); PlayOnce(); }, 25, shows: "Capsule(ejected)"),
            new("item-new-open", 0, () => core.openEjectCapsule(), 100, () => s.getItem.itemWindowClose(), "newLabel"),
            new("item-duplicate", 40, () => { Owned(1); PlayOnce(); }, 25, shows: "Capsule(ejected)"),
            // closed with the open pages not all owned: no completion comes in between
            new("item-duplicate-open", 0, () => core.openEjectCapsule(), 100, () => { Owned(0); core.hideItems(); }, "hazureButton"),
            new("book-first-page", 40, () => { d.switchCollectionWindow(); s.collectWindow.setPage(0); }, 60, shows: "KeyHolderBack"),
            new("book-last-page", 0, () => s.collectWindow.setPage(s.collectWindow.getMaxLockLevel()), 30, shows: "lockNumberPanel"),
            new("tilt-message", 0, () => s.mobileInput.switchG(), 20, shows: "HelpLabel"),
            new("item-story-page", 60, () =>
            {
                s.mobileInput.switchG();
                s.collectWindow.setPage(0);
                s.windows.itemWindowScript.SetItemWindow(-1);
                s.getItem.itemWindowOpen(false);
            }, 60, shows: "Itemwindow"),
            new("share-panel", 0, () =>
            {
                s.windows.itemWindowScript.isBonusON = false;
                s.windows.itemWindowScript.SetItemWindow(0);
                s.share.social.postTwitter();
            }, 110, () => s.share.panel.ShareClose(), "ShareClose"),
            new("book-unlock-message", 30, () =>
            {
                s.getItem.itemWindowClose();
                d.ScrollToGachaScene();
                d.setEventName(Game.Stage.MainCameraScript.EVENT_NAME.UNLOCK);
            }, 150, shows: "messageLabel"),
            new("story-viewer", 150, () => d.presentBtnBook(), 90, () => d.endAlienDemo(), "demoPic"),
            new("review-dialog", 100, () => d.pushReviewBtn(), 30, () => s.share.review.Close(), "ReviewClose"),
            new("sound-panel", 20, () => Press("UI/SoundSettingsButton"), 20, () => Press("UI/SoundSettingsPanel/SoundClose"), "SoundClose"),
        };
        foreach (var (stage, name) in new[] { (0, "insert-coin"), (2, "rotate-lever"), (4, "get-capsule"), (7, "change-scene"), (9, "get-coin") })
            states.Add(new("tutorial-" + name, 20, () => Tutorial(stage), 30, stage == 9 ? () => Tutorial(11) : null, "Tutorial" + (stage / 2 + 1) + "(Clone)"));

        var faults = new List<string>();
        var shots = new List<string>();
        // the visit, a step a frame (a step that is not done yet is asked again the next frame): wait, reach, settle,
        // then the state held still while the window takes each size
        var plan = new List<Func<bool>>();
        void Do(Action a) => plan.Add(() => { a(); return true; });
        void Frames(int n) { for (int i = 0; i < n; i++) plan.Add(() => true); }
        JsonElement? Snapshot()
        {
            try { using var doc = JsonDocument.Parse(File.ReadAllBytes(inspect)); return doc.RootElement.Clone(); }
            catch (IOException) { return null; }
        }
        foreach (var state in states)
        {
            Frames(state.before);
            Do(() =>
            {
                // the reminder question comes by itself once the machine has been empty; each other state is seen without it
                if (s.notifyAsk.notifyAsk.isShown && state.name != "reminder-question") s.notifyAsk.notifyAsk.pushNo();
                state.reach();
            });
            Frames(state.settle);
            Do(() => app.scene.time.timeScale = 0f);
            foreach (var size in Sizes)
            {
                int waited = 0, steady = 0;
                Do(() => { LookWindow.Resize(window, size); waited = 0; steady = 0; });
                // the window takes its size when the display has answered, and a loaded display may first answer with the
                // size before: the state is read once the window has shown the new size three frames running
                bool Sized(JsonElement? snapshot)
                    => snapshot is JsonElement e && e.GetProperty("window")[0].GetInt32() == size.w && e.GetProperty("window")[1].GetInt32() == size.h;
                plan.Add(() =>
                {
                    steady = Sized(Snapshot()) ? steady + 1 : 0;
                    Assert.True(steady > 0 || ++waited < 150, state.name + ": the window did not take the size " + size);
                    return steady >= 3;
                });
                plan.Add(() =>
                {
                    string tag = size.w + "x" + size.h + " " + state.name;
                    var read = Snapshot();
                    if (!Sized(read))
                    {
                        Assert.True(++waited < 150, tag + ": the window went back from the size " + size);
                        return false;
                    }
                    File.Copy(inspect, Path.Combine(folder, size.w + "x" + size.h + "-" + state.name + ".json"), true);
                    var root = read.Value;
                    if (state.shows != null)
                        Assert.True(LayoutRules.Items(root).Any(i => i.name == state.shows && i.box.Overlaps(new LayoutRules.Box(0, 0, size.w, size.h), 0f)),
                            tag + ": " + state.shows + " is not on the screen: the state was not reached");
                    foreach (var fault in LayoutRules.Faults(root)) faults.Add(tag + ": " + fault);
                    if (Shot.Contains(size))
                    {
                        string file = size.w + "x" + size.h + "-" + state.name;
                        shots.Add(file);
                        window.RequestScreenshot(Path.Combine(folder, file + ".png"));
                    }
                    return true;
                });
                Frames(1);
            }
            Do(() => LookWindow.Resize(window, Sizes[0]));
            Frames(2);
            Do(() => app.scene.time.timeScale = 1f);
            if (state.leave != null) Do(state.leave);
        }

        const int First = 120;
        int next = 0;
        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = Sizes[0].w, height = Sizes[0].h,
            frames = First + plan.Count * 4,
            inspectFile = inspect,
            opened = w => { window = w; capture.Attach(w); },
            afterFrame = () =>
            {
                if (app.scene.time.frameCount < First) return;
                if (next < plan.Count) { if (plan[next]()) next++; }
                else if (next++ == plan.Count) window.Exit();
            },
        });
        Assert.True(next > plan.Count, "the visit stopped at its step " + next + " of " + plan.Count);
        Assert.Equal(0, rc);
        output.WriteLine("screenshots in " + folder);
        foreach (var name in shots) LookWindow.AssertDrawn(Path.Combine(folder, name + ".png"), name);
        Assert.True(faults.Count == 0, faults.Count + " faults of the layout:\n" + string.Join("\n", faults));
    }
}
