using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Mofurin.Desktop.Platform;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>What a random player does in one step. <see cref="ToString"/> is the C# that makes it again, so a shrunk sequence pastes into a test.</summary>
public abstract record Step
{
    /// <summary>The finger on one of the things that can be pressed now (picked by <c>pick</c> among them), held for some frames (0: a click).</summary>
    public sealed record Aim(int pick, int frames, int dx, int dy) : Step
    { public override string ToString() => $"new Step.Aim({pick}, {frames}, {dx}, {dy})"; }

    /// <summary>The finger anywhere on the stage, in thousandths of its width and height.</summary>
    public sealed record Anywhere(int x, int y, int frames) : Step
    { public override string ToString() => $"new Step.Anywhere({x}, {y}, {frames})"; }

    /// <summary>The finger down on one pressable thing and swept to another over some frames.</summary>
    public sealed record Sweep(int from, int to, int frames) : Step
    { public override string ToString() => $"new Step.Sweep({from}, {to}, {frames})"; }

    /// <summary>A key: an arrow, Enter tapped or held, Escape.</summary>
    public sealed record Key(Keys key, int frames) : Step
    { public override string ToString() => $"new Step.Key(Keys.{key}, {frames})"; }

    public sealed record Wait(int frames) : Step
    { public override string ToString() => $"new Step.Wait({frames})"; }

    /// <summary>The window to the task bar for some frames, then shown again.</summary>
    public sealed record Minimise(int frames) : Step
    { public override string ToString() => $"new Step.Minimise({frames})"; }

    /// <summary>The skip control pressed when it is shown (time scale 7), then some frames.</summary>
    public sealed record Skip(int frames) : Step
    { public override string ToString() => $"new Step.Skip({frames})"; }

    /// <summary>The UTC clock moved by some seconds, either way.</summary>
    public sealed record Jump(long seconds) : Step
    { public override string ToString() => $"new Step.Jump({seconds})"; }

    /// <summary>The game quit and started again from its saved file.</summary>
    public sealed record Reload : Step
    { public override string ToString() => "new Step.Reload()"; }
}

public enum Keys { Up, Down, Left, Right, Enter, Escape }

/// <summary>The save a random game starts from: a new player, or one well into the game.</summary>
public sealed record StartSave(bool fresh, int coins, int capsules, int opened, int owned, int same, bool firstBonusDone)
{
    public override string ToString() => $"new StartSave({Lower(fresh)}, {coins}, {capsules}, {opened}, {owned}, {same}, {Lower(firstBonusDone)})";
    static string Lower(bool b) => b ? "true" : "false";

    public MemorySettingsStore Settings()
    {
        var s = new MemorySettingsStore();
        if (fresh) return s;
        s.SetInt("FLAGFIRSTLAUNCH", 0);
        s.SetInt("TUTORIALSTAGE", 11);
        s.SetInt("NUMOFCOIN", coins);
        s.SetInt("NUMOFCAPSULE", capsules);
        s.SetInt("NUMOFGETCAPSULE", opened);
        s.SetInt("NUMOFSAME", same);
        s.SetInt("FLAGFIRSTBONUS", firstBonusDone ? 0 : 1);
        // the first characters owned, once each; with most of the series owned every page is open, so the last
        // missing ones complete it
        if (owned >= 150) s.SetInt("LOCKLEVEL", 11);
        var counts = new int[owned + 1];
        for (int i = 1; i <= owned; i++) counts[i] = 1;
        s.SetString("HAVEITEM", Game.Core.SavedValues.EncodeIntArray(counts));
        return s;
    }
}

/// <summary>One random game: a start and the steps played on it.</summary>
public sealed record Game1(int seed, StartSave save, Step[] steps)
{
    public override string ToString()
        => $"new Game1({seed}, {save}, new Step[] {{ {string.Join(", ", steps.Select(s => s.ToString()))} }})";
}

/// <summary>
/// Plays a random game headless as a player would, and checks after every step what must always hold: coins and
/// capsules in range, owned counts never falling, a paid play ending opened or given back, something to press
/// coming back, and the save reloading to the same state.
/// </summary>
public sealed class RandomPlayer
{
    /// <summary>The places a game has been in, over every game played in this run.</summary>
    public static readonly Dictionary<string, int> placesReached = new Dictionary<string, int>();
    public static long stepsPlayed, framesPlayed, reloads, playsOpened, playsGivenBack;

    GameHost host;
    readonly int seed;
    int[] owned;
    readonly List<string> trail = new List<string>();
    readonly HashSet<string> places = new HashSet<string>();

    // the play in progress: paid at the slot, not yet put away
    bool inPlay;
    int openedAtPay;

    RandomPlayer(int seed, StartSave save)
    {
        this.seed = seed;
        host = new GameHost(seed: seed, settings: save.Settings());
        owned = Array.Empty<int>();
    }

    /// <summary>Plays the game; a broken rule throws, naming the step.</summary>
    public static void Play(Game1 game)
    {
        var player = new RandomPlayer(game.seed, game.save);
        player.Frames(1);
        player.owned = (int[])player.host.stage.core.isHaveItem.Clone();
        for (int i = 0; i < game.steps.Length; i++)
        {
            player.trail.Add(game.steps[i].ToString());
            try
            {
                player.Do(game.steps[i]);
                player.Check();
                player.SomethingToPress();
            }
            catch (Exception e) when (e is not RuleBroken)
            {
                throw new RuleBroken($"step {i} ({game.steps[i]}) threw: {e}", player.trail);
            }
            stepsPlayed++;
        }
        // the end of a game is a quit: the save must bring it back
        player.Do(new Step.Reload());
        player.Check();
        lock (placesReached) foreach (var p in player.places) placesReached[p] = placesReached.GetValueOrDefault(p) + 1;
    }

    public sealed class RuleBroken : Exception
    {
        public RuleBroken(string message, IEnumerable<string> trail) : base(message + "\nsteps: " + string.Join(", ", trail)) { }
    }

    void Fail(string what) => throw new RuleBroken(what, trail);

    // ---- frames, with the play's ledger kept on every one ----

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Frames(1);
            framesPlayed++;
            Observe();
        }
    }

    void Observe()
    {
        var core = host.stage.core;
        var director = host.stage.director;
        if (!inPlay && director.isInPlay)
        {
            inPlay = true;
            openedAtPay = core.numOfGetCapsule;
        }
        else if (inPlay && !director.isInPlay)
        {
            inPlay = false;
            if (core.numOfGetCapsule <= openedAtPay && openedAtPay < 9999) Fail("a paid play ended without its capsule opened");
            playsOpened++;
        }
        places.Add(Place());
    }

    string Place()
    {
        var s = host.stage;
        if (host.video.isShowing) return "video";
        if (s.share.panel.gameObject.activeInHierarchy) return "share panel";
        if (s.share.review.gameObject.activeInHierarchy) return "review dialog";
        if (s.notifyAsk.panel.activeInHierarchy) return "reminder question";
        if (s.demoPanel.demoPanel.activeInHierarchy) return "story viewer";
        if (s.windows.bonusPanel.activeInHierarchy) return "present box";
        if (Game.Presentation.GetItem.IsShown(s.windows.itemWindow))
            return s.director.scene == MainCameraScript.SCENE_NAME.COLLECTION ? "book's item window" : "item window";
        if (s.windows.hazureButton.activeInHierarchy) return "duplicate";
        return s.director.scene switch
        {
            MainCameraScript.SCENE_NAME.CRANE => "machine",
            MainCameraScript.SCENE_NAME.COIN => "coin field",
            MainCameraScript.SCENE_NAME.COLLECTION => "book",
            MainCameraScript.SCENE_NAME.OPENNING => "opening",
            MainCameraScript.SCENE_NAME.GFWINDOW => "wait window",
            MainCameraScript.SCENE_NAME.END => "completion",
            var other => other.ToString(),
        };
    }

    // ---- the steps ----

    Vector2 StageSize => new Vector2(host.stage.camera.pixelWidth, host.stage.camera.pixelHeight);

    // the pressable things, as a player's eye sees them: what the keys' focus could rest on now
    IReadOnlyList<GameObject> Pressable() => host.focus.Candidates();

    Vector2? Target(int pick, int dx, int dy)
    {
        var list = Pressable();
        if (list.Count == 0) return null;
        return host.focus.ScreenPoint(list[pick % list.Count]) + new Vector2(dx, dy);
    }

    void Do(Step step)
    {
        var input = host.scene.input;
        switch (step)
        {
            case Step.Aim a:
            {
                var at = Target(a.pick, a.dx, a.dy);
                if (at == null) { Frames(1); break; }
                Finger(at.Value, a.frames);
                break;
            }
            case Step.Anywhere p:
                Finger(StageSize * new Vector2(p.x / 1000f, p.y / 1000f), p.frames);
                break;
            case Step.Sweep w:
            {
                var from = Target(w.from, 0, 0);
                var to = Target(w.to, 0, 0);
                if (from == null || to == null) { Frames(1); break; }
                input.ReportPointer(true, from.Value, presses: 1, pressPosition: from.Value);
                for (int i = 1; i <= w.frames; i++)
                {
                    Frames(1);
                    input.ReportPointer(true, Vector2.Lerp(from.Value, to.Value, i / (float)w.frames));
                }
                Frames(1);
                input.ReportPointer(false, to.Value, releases: 1);
                Frames(1);
                break;
            }
            case Step.Key k:
                Key(k);
                break;
            case Step.Wait w:
                Frames(w.frames);
                break;
            case Step.Minimise m:
                host.Minimise();
                Frames(m.frames);
                host.Restore();
                Frames(1);
                break;
            case Step.Skip s:
            {
                var skip = host.stage.windows.skipButton2.gameObject;
                if (host.focus.IsPressable(skip)) { host.Tap(skip); framesPlayed += 2; Observe(); }
                Frames(s.frames);
                break;
            }
            case Step.Jump j:
                host.clock.utc = Jumped(host.clock.utc, j.seconds);
                Frames(1);
                break;
            case Step.Reload:
                Reload();
                break;
        }
    }

    static DateTime Jumped(DateTime t, long seconds)
    {
        // the clock's year stays where a clock can show it
        var to = t.Ticks + seconds * TimeSpan.TicksPerSecond;
        return new DateTime(Math.Clamp(to, new DateTime(2001, 1, 1).Ticks, new DateTime(9000, 1, 1).Ticks), DateTimeKind.Utc);
    }

    void Finger(Vector2 at, int frames)
    {
        var input = host.scene.input;
        if (frames <= 0)
        {
            input.ReportPointer(false, at, presses: 1, releases: 1, pressPosition: at);
            Frames(2);
            return;
        }
        input.ReportPointer(true, at, presses: 1, pressPosition: at);
        Frames(frames);
        input.ReportPointer(false, at, releases: 1);
        Frames(1);
    }

    void Key(Step.Key k)
    {
        var focus = host.focus;
        switch (k.key)
        {
            case Keys.Up: focus.Move(FocusDirection.Up); Frames(1); break;
            case Keys.Down: focus.Move(FocusDirection.Down); Frames(1); break;
            case Keys.Left: focus.Move(FocusDirection.Left); Frames(1); break;
            case Keys.Right: focus.Move(FocusDirection.Right); Frames(1); break;
            case Keys.Escape: focus.Back(); Frames(2); break;
            case Keys.Enter:
                if (k.frames <= 0) { focus.Finger(held: false, pressed: true); Frames(2); break; }
                focus.Finger(held: true, pressed: true);
                for (int i = 0; i < k.frames; i++) { Frames(1); focus.Finger(held: true, pressed: false); }
                focus.Finger(held: false, pressed: false);
                Frames(1);
                break;
        }
    }

    // ---- what always holds ----

    void Check()
    {
        var core = host.stage.core;
        if (core.numOfCoin < 0 || core.numOfCoin > core.numOfCoinMax) Fail($"coins {core.numOfCoin} outside 0 … {core.numOfCoinMax}");
        if (core.numOfCapsule < 0 || core.numOfCapsule > core.NUM_OF_CAPSULE_MAX) Fail($"capsules {core.numOfCapsule} outside 0 … {core.NUM_OF_CAPSULE_MAX}");
        var now = core.isHaveItem;
        if (now.Length < owned.Length) Fail("the owned counts got shorter");
        for (int i = 0; i < owned.Length; i++)
            if (now[i] < owned[i]) Fail($"owned count of item {i} fell from {owned[i]} to {now[i]}");
        owned = (int[])now.Clone();
    }

    // the scene comes back to one where a press does something: at most a minute and a half of waiting (the first
    // start's opening, an unlock's sequence)
    void SomethingToPress()
    {
        for (int i = 0; i < 90 * 30 && Pressable().Count == 0; i++) Frames(1);
        if (Pressable().Count == 0) Fail($"nothing to press for 90 s in {Place()}; buttons shown: {ButtonsShown()}");
    }

    // what a player would see to press, and why the focus does not take it
    string ButtonsShown()
    {
        var found = new List<string>();
        void Visit(GameObject go)
        {
            if (!go.activeSelf || go.isDestroyed) return;
            var b = go.GetComponent<UIButton>();
            var std = go.GetComponent<UIButtonStd>();
            if (b != null || std != null)
            {
                var face = go.GetComponent<UIWidget>();
                found.Add($"{go.Path} (enabled {(b != null ? b.isEnabled : std.interactable)}, alpha {face?.FinalAlpha()}, covered {host.focus.IsCovered(go)}, at {host.focus.ScreenPoint(go)})");
            }
            for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i));
        }
        foreach (var root in host.scene.Roots) Visit(root);
        return string.Join("; ", found);
    }

    // ---- quit, and start again from the file ----

    void Reload()
    {
        var core = host.stage.core;
        bool unopened = inPlay && core.numOfGetCapsule == openedAtPay;
        bool out_ = host.scene.Find("Capsule(ejected)") != null;
        var utc = host.clock.utc;
        // what a video has paid is the player's: a present's coins, fever's capsules still to come
        host.Quit();
        int coinsExpected = Math.Min(core.numOfCoin + (unopened ? Game.Core.GameControllerScript.PLAY_COST : 0) + core.presentCoinsOwed, core.numOfCoinMax);
        int capsulesExpected = Math.Min(core.numOfCapsule + (unopened && out_ ? 1 : 0) + core.feverCapsulesOwed, core.NUM_OF_CAPSULE_MAX);
        bool openingOver = core.isFirstLaunch == false;
        var saved = new Dictionary<string, object>(host.settings.values);

        // through the desktop's prefs.json: written, read back, every value the same
        string folder = Path.Combine(Path.GetTempPath(), "mofurin-random-" + Guid.NewGuid().ToString("N"));
        var reread = new MemorySettingsStore();
        try
        {
            var file = new JsonSettingsStore(folder, null);
            foreach (var (key, value) in saved)
                if (value is int i) file.SetInt(key, i); else file.SetString(key, (string)value);
            file.Flush();
            var again = new JsonSettingsStore(folder, null);
            if (again.StartedAnew) Fail("the saved prefs.json could not be read back");
            foreach (var (key, value) in saved)
            {
                if (value is int i)
                {
                    if (again.GetInt(key, int.MinValue) != i) Fail($"{key} read back as {again.GetInt(key, int.MinValue)}, saved {i}");
                    reread.SetInt(key, i);
                }
                else
                {
                    if (again.GetString(key, null) != (string)value) Fail($"{key} read back as {again.GetString(key, null)}, saved {value}");
                    reread.SetString(key, (string)value);
                }
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }

        host = new GameHost(seed: seed, settings: reread, utcNow: utc);
        reloads++;
        inPlay = false;
        Frames(1);
        var core2 = host.stage.core;
        // the new start saves what it read: the same state (the coin field's ten first coins come again while the first opening is unfinished)
        foreach (var (key, value) in saved)
        {
            object read = host.settings.values.GetValueOrDefault(key);
            if (key == "NUMOFDROPCOIN" && !openingOver && (int)value == 0) continue;
            // the next item of a draw chain is never read: every start begins the chain afresh
            if (key == "NEXTITEMNO") continue;
            if (!Equals(read, value)) Fail($"{key} saved {value} but the game started again with {read}");
        }
        if (core2.numOfCoin != coinsExpected) Fail($"coins after the quit {core2.numOfCoin}, expected {coinsExpected}" + (unopened ? " (a paid play given back)" : ""));
        if (core2.numOfCapsule != capsulesExpected) Fail($"capsules after the quit {core2.numOfCapsule}, expected {capsulesExpected}");
        if (unopened) playsGivenBack++;
    }
}
