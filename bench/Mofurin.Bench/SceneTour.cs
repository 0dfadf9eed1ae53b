using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Threading;
using Mofurin.Game.Core;

namespace Mofurin.Bench;

/// <summary>
/// Peak resident memory of the game's window after a player's tour of every scene, against a bare MonoGame window
/// run for as many frames. The tour is made with the display's real mouse on a played save (past the tutorial, two
/// pages of the book open, 20 characters owned, three story episodes, two coins): the coin field and back, one play,
/// the book turned a page with an owned character's item window opened and closed, the story viewer from the book,
/// the bonus video watched and its present box opened; then the machine until the seconds asked for have passed.
/// Target: the game's peak at most 1.5 times the bare window's. A tour that cannot be made reports no figure.
/// Needs an X display (starts Xvfb if none is set) and xdotool. Arguments: seconds in all (30); the game's and the
/// bare window's dll (those beside the bench).
/// </summary>
public static class SceneTour
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        if (!StartupBench.OpenDisplay("tour", out var display, out var xvfb)) return 2;
        try
        {
            string dir = AppContext.BaseDirectory;
            // the builds beside the bench, or two given (the published ones, say)
            string game = args.Length > 2 ? args[1] : Path.Combine(dir, "mofurin-gacha.dll");
            string bare = args.Length > 2 ? args[2] : Path.Combine(dir, "Mofurin.BareWindow.dll");
            return Measure(display, game, bare, seconds) ? 0 : 1;
        }
        finally
        {
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(2000); }
        }
    }

    /// <summary>Tours the game, then runs the bare window as long; prints both peaks; false when the tour failed or the target is missed.</summary>
    public static bool Measure(string display, string game, string bare, int seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mofurin-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            string data = Path.Combine(folder, "data");
            LayPlayedSave(data, Path.Combine(Path.GetDirectoryName(game), "data", "items.csv"));
            (long gamePeak, int frames) tour;
            using (var driver = new TourDriver(display, game, data, Path.Combine(folder, "inspect.json"), seconds))
            {
                try { tour = Tour(driver, seconds); }
                catch (TourFailed e)
                {
                    Console.Write(driver.Steps);
                    Console.WriteLine("scene tour: not made, so no memory figure: " + e.Message);
                    return false;
                }
                Console.WriteLine("scene tour reached: " + string.Join(", ", driver.Reached));
                Console.WriteLine("scene tour memory at each step: " + string.Join("; ", driver.Memory));
            }
            long barePeak = StartupBench.PeakResident(display, bare, "--frames", tour.frames.ToString(CultureInfo.InvariantCulture));
            double gm = tour.gamePeak / (1024.0 * 1024.0), bm = barePeak / (1024.0 * 1024.0);
            Console.WriteLine($"scene tour: {tour.frames} frames ({tour.frames / 30.0:F1} s) for the game and for the bare window");
            Console.WriteLine($"peak resident memory after visiting every scene and {seconds} s: game {gm:F1} MB, bare window {bm:F1} MB, {gm / bm:F2} x (target <= 1.5)");
            return gm / bm <= 1.5;
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A save of a player some days in: past the tutorial, the second page open (25 capsules: the next page needs 35),
    /// the first 20 characters owned, 47 duplicates (three episodes, the next at 60), two coins for one play and one
    /// coin lying in the field, so that after the play the bonus button is offered (it wants at most one coin in all).
    /// </summary>
    static void LayPlayedSave(string data, string items)
    {
        var owned = new int[File.ReadAllLines(items).Length];   // slot 0 stands for the header line
        for (int n = 1; n <= 20; n++) owned[n] = 1;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"LOCKLEVEL\": 1, \"NUMOFCOIN\": 2, \"NUMOFDROPCOIN\": 1, "
            + "\"NUMOFGETCAPSULE\": 25, \"NUMOFSAME\": 47, \"HAVEITEM\": \"" + SavedValues.EncodeIntArray(owned) + "\"}");
    }

    /// <summary>The tour, step by step; the game's peak resident memory and the frames it ran.</summary>
    static (long, int) Tour(TourDriver d, int seconds)
    {
        d.Open();

        d.Step("the machine");
        var crane = d.Await("the machine scene with no blocker and the coin button (coinButton) answering",
            s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker") && Enabled(s, "coinButton"), 40);
        d.Reach("the machine", crane);

        d.Step("the coin field");
        d.Click(crane, "coinButton");
        var field = d.AwaitStill("the coin field (coinField) at rest", s => Scene(s) == "COIN" ? Find(s, "coinField") : null, 8);
        d.Reach("the coin field", field);
        var machineButton = d.AwaitStill("the machine button (capsuleButton) answering", s => Enabled(s, "capsuleButton") ? Find(s, "capsuleButton") : null, 5);
        d.Click(machineButton, "capsuleButton");

        d.Step("one play");
        var ready = d.AwaitStill("the machine back, the slot (CoinInsertArea) open for a coin",
            s => Scene(s) == "CRANE" && ReadyForACoin(s) ? Find(s, "CoinInsertArea") : null, 8);
        d.Reach("the machine again", ready);
        d.Click(ready, "CoinInsertArea");
        var lever = d.Await("the lever (LeverArea) after the coin", s => Has(s, "LeverArea") && !Has(s, "CoinInsertArea"), 5);
        var held = Stopwatch.StartNew();
        d.Down(lever, "LeverArea");
        d.Await("a capsule in the outlet (Capsule(ejected))", s => Has(s, "Capsule(ejected)"), 5);
        // the turn is 18 frames of 20°: held a little past it, as a person does
        if (held.Elapsed < TimeSpan.FromSeconds(1.2)) Thread.Sleep(TimeSpan.FromSeconds(1.2) - held.Elapsed);
        d.Up();
        var capsule = d.AwaitStill("the capsule at rest in the outlet", s => Find(s, "Capsule(ejected)"), 5);
        d.Click(capsule, "Capsule(ejected)");
        var opened = d.Await("the item window (Itemwindow) or the dismiss button (hazureButton)", s => Has(s, "Itemwindow") || Has(s, "hazureButton"), 8);
        if (Has(opened, "Itemwindow"))
        {
            var up = d.AwaitStill("the new character's item window (Itemwindow) up and answering", s => Enabled(s, "Itemwindow") ? Find(s, "Itemwindow") : null, 5);
            d.Reach("a new character's item window", up);
            d.Click(up, "Itemwindow");
        }
        else
        {
            var dismiss = d.Await("the dismiss button (hazureButton) answering", s => Enabled(s, "hazureButton"), 5);
            d.Reach("a duplicate", dismiss);
            d.Click(dismiss, "hazureButton");
        }

        d.Step("the book");
        var machine = d.Await("the stage back after the play, the book button (bookButton) answering",
            s => Scene(s) == "CRANE" && !Has(s, "Itemwindow") && !Has(s, "hazureButton") && !Has(s, "ejectedCapsuleInside") && Enabled(s, "bookButton"), 8);
        d.Click(machine, "bookButton");
        var book = d.Await("the book (CollectWindow) at rest on a page, a page button (LButton or RButton) answering", s => BookAtRest(s) && (Enabled(s, "LButton") || Enabled(s, "RButton")), 8);
        string page = Text(book, "pageLabel");
        d.Reach("the book, page " + page, book);
        string turn = Enabled(book, "LButton") ? "LButton" : "RButton";
        d.Click(book, turn);
        var turned = d.Await("the book at rest on another page (pageLabel)", s => BookAtRest(s) && Text(s, "pageLabel") != page && Text(s, "pageLabel") != null, 8);
        d.Reach("the book, page " + Text(turned, "pageLabel"), turned);

        d.Step("an owned character's item window");
        var owned = d.Await("an owned key holder (KeyHolderBack) answering", s => BookAtRest(s) && All(s, "KeyHolderBack").Any(Enabled), 5);
        d.ClickObject(All(owned, "KeyHolderBack").First(Enabled), "KeyHolderBack");
        var item = d.Await("the item window (Itemwindow) risen and answering", s => All(s, "Itemwindow").Any(o => World(o)[1] > -1f && Enabled(o)), 10);
        d.Reach("an owned character's item window", item);
        d.Click(item, "Itemwindow");
        d.Await("the item window lowered and the page buttons (LButton, RButton) back",
            s => All(s, "Itemwindow").All(o => World(o)[1] < -3f) && (Enabled(s, "LButton") || Enabled(s, "RButton")), 10);

        d.Step("the story viewer");
        var story = d.AwaitStill("the story button (BButton) at rest", s => Scene(s) == "COLLECTION" && Enabled(s, "BButton") ? Find(s, "BButton") : null, 8);
        d.Click(story, "BButton");
        var close = d.AwaitStill("an episode's page (demoPic) shown and the viewer's close control (backButton) at rest",
            s => Has(s, "demoPanel") && Picture(s, "demoPic") is string p && p.StartsWith("Comic/", StringComparison.Ordinal) && Enabled(s, "backButton") ? Find(s, "backButton") : null, 10);
        d.Reach("the story viewer, " + Picture(close, "demoPic"), close);
        d.Click(close, "backButton");

        d.Step("the bonus video and the present box");
        var bonus = d.AwaitStill("the viewer gone and the bonus button (UFOButton) answering",
            s => !Has(s, "demoPanel") && Scene(s) == "CRANE" && Enabled(s, "UFOButton") ? Find(s, "UFOButton") : null, 8);
        d.Click(bonus, "UFOButton");
        var video = d.Await("the video (AdVideo) over the stage, its close control (AdVideoClose) answering", s => Has(s, "AdVideo") && Enabled(s, "AdVideoClose"), 6);
        d.Reach("the bonus video", video);
        var watched = d.Await("the video's countdown (AdVideoCountdown) at its end", s => Text(s, "AdVideoCountdown") == Mofurin.Game.Ads.HouseRewardedVideo.DoneText, 12);
        d.Click(watched, "AdVideoClose");
        var box = d.AwaitStill("the present box (getBtn) answering", s => Enabled(s, "getBtn") ? Find(s, "getBtn") : null, 8);
        d.Reach("the present box", box);
        d.Click(box, "getBtn");
        d.Await("the fortune told (bonusLabel)", s => Text(s, "bonusLabel") is string t && t.StartsWith('+'), 5);
        var back = d.Await("the panel (bonusPanel) gone, the book button (bookButton) answering", s => Scene(s) == "CRANE" && !Has(s, "bonusPanel") && !Has(s, "buttonBlocker") && Enabled(s, "bookButton"), 8);
        d.Reach("the machine again", back);

        d.Step("the machine until " + seconds + " s");
        d.Await(seconds + " s of frames", s => Frame(s) >= seconds * 30, seconds * 3);
        return d.Quit();
    }

    // ---- reading the snapshot ----

    internal static int Frame(JsonElement s) => s.GetProperty("frame").GetInt32();
    internal static string Scene(JsonElement s) => s.GetProperty("scene").ValueKind == JsonValueKind.String ? s.GetProperty("scene").GetString() : null;
    internal static string Name(JsonElement o) => o.GetProperty("name").GetString();

    internal static IEnumerable<JsonElement> All(JsonElement s, string name) => s.GetProperty("objects").EnumerateArray().Where(o => Name(o) == name);

    internal static JsonElement? Find(JsonElement s, string name)
    {
        foreach (var o in s.GetProperty("objects").EnumerateArray())
            if (Name(o) == name) return o;
        return null;
    }

    static bool Has(JsonElement s, string name) => Find(s, name) != null;
    static bool Enabled(JsonElement o) => o.TryGetProperty("enabled", out var e) && e.GetBoolean();
    static bool Enabled(JsonElement s, string name) => Find(s, name) is JsonElement o && Enabled(o);
    static string Text(JsonElement s, string name) => Find(s, name) is JsonElement o && o.TryGetProperty("text", out var t) ? t.GetString() : null;
    static string Picture(JsonElement s, string name) => Find(s, name) is JsonElement o && o.TryGetProperty("picture", out var p) ? p.GetString() : null;
    static float[] World(JsonElement o) => o.GetProperty("world").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>[x, y, width, height] in window pixels.</summary>
    internal static float[] Rect(JsonElement o) => o.GetProperty("screen").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    // the slot open, a capsule in the machine, none in the outlet or being opened, no window up
    static bool ReadyForACoin(JsonElement s)
        => Enabled(s, "CoinInsertArea") && Has(s, "Capsule(Clone)") && !Has(s, "Capsule(ejected)") && !Has(s, "ejectedCapsuleInside")
           && !Has(s, "Itemwindow") && !Has(s, "hazureButton");

    // the book slid fully in with its page of fifteen key holders
    static bool BookAtRest(JsonElement s)
        => Scene(s) == "COLLECTION" && Find(s, "CollectWindow") is JsonElement w && World(w)[0] == 0f && All(s, "KeyHolderPic").Count() == 15;

    /// <summary>What a snapshot shows, short: the frame, the scene and the objects by name ("off" for a disabled one).</summary>
    internal static string Describe(JsonElement s)
    {
        var names = s.GetProperty("objects").EnumerateArray().GroupBy(Name).Where(g => !g.Key.StartsWith("wall", StringComparison.Ordinal))
            .Select(g => g.Key + (g.Count() > 1 ? "×" + g.Count() : "") + (g.First().TryGetProperty("enabled", out var e) && !e.GetBoolean() ? " (off)" : ""));
        return "frame " + Frame(s) + ", scene " + (Scene(s) ?? "null") + "; " + string.Join(", ", names);
    }
}

/// <summary>A step of the tour that did not come in time: the message names the step and what the game showed last.</summary>
public sealed class TourFailed : Exception
{
    public TourFailed(string message) : base(message) { }
}

/// <summary>
/// The game's window on the display, driven as a person would with xdotool's mouse: where a thing is comes from the
/// snapshot the game writes every frame (its window rectangle plus the window's place on the display). Its peak
/// resident memory is read all along, until it quits.
/// </summary>
sealed class TourDriver : IDisposable
{
    readonly string display, inspect;
    readonly Process process;
    readonly StringBuilder stderr = new StringBuilder(), log = new StringBuilder();
    readonly Thread sampler;
    readonly Stopwatch clock = Stopwatch.StartNew();
    long peak;
    int originX, originY;
    bool held;
    string step = "the start";
    public readonly List<string> Reached = new List<string>();

    public TourDriver(string display, string game, string data, string inspect, int seconds)
    {
        this.display = display;
        this.inspect = inspect;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // the frame count is only a stop for a tour that hangs: the tour closes the window itself
        foreach (var a in new[] { game, "--data-dir", data, "--inspect", inspect, "--frames", (seconds * 30 * 4).ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        process = Process.Start(psi);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        sampler = new Thread(Sample) { IsBackground = true, Name = "VmHWM" };
        sampler.Start();
    }

    /// <summary>Reads the process's high-water mark of resident memory every 20 ms until it has quit.</summary>
    void Sample()
    {
        string status = "/proc/" + process.Id + "/status";
        while (!process.HasExited)
        {
            try
            {
                foreach (var l in File.ReadLines(status))
                    if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                        Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024));
            }
            catch (IOException) { }   // the process ended between the check and the read
            Thread.Sleep(20);
        }
    }

    public void Step(string name)
    {
        step = name;
        Log("-- " + name + " (" + Resident() + ")");
        Memory.Add(name + ": " + Resident());
    }

    /// <summary>The resident memory at the start of each step, for the report: where the peak grows.</summary>
    public readonly List<string> Memory = new List<string>();

    // resident now, the part of it that is the process's own (not mapped files) and the peak so far
    string Resident()
    {
        long rss = 0, anon = 0;
        try
        {
            foreach (var l in File.ReadLines("/proc/" + process.Id + "/status"))
            {
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(l);
                else if (l.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(l);
            }
        }
        catch (IOException) { return "gone"; }
        return $"{rss / 1024.0:F1} MB resident, {anon / 1024.0:F1} MB own, peak {Interlocked.Read(ref peak) / (1024.0 * 1024.0):F1} MB";
    }

    static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    // kept, and printed only with a failure: a tour that went through says where it went in one line
    void Log(string line) => log.Append($"  {clock.Elapsed.TotalSeconds,6:F2} s  {line}\n");

    /// <summary>Every step, wait and click so far, a line each with its time.</summary>
    public string Steps => log.ToString();

    /// <summary>Names a place the tour has reached, for the report.</summary>
    public void Reach(string place, JsonElement s)
    {
        Reached.Add(place + " (frame " + SceneTour.Frame(s) + ")");
        Log("reached " + place);
    }

    /// <summary>Waits for the first snapshot and finds the game's window on the display.</summary>
    public void Open()
    {
        Step("the window");
        Await("a first snapshot", _ => true, 30);
        string window = Tool(30, "xdotool", "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        string geometry = Tool(10, "xdotool", "getwindowgeometry", "--shell", window);
        originX = int.Parse(ShellValue(geometry, "X"), CultureInfo.InvariantCulture);
        originY = int.Parse(ShellValue(geometry, "Y"), CultureInfo.InvariantCulture);
        Log($"window {window} at {originX},{originY}, {ShellValue(geometry, "WIDTH")}x{ShellValue(geometry, "HEIGHT")}");
    }

    /// <summary>The first snapshot that satisfies the condition; the tour fails when none comes in time.</summary>
    public JsonElement Await(string what, Func<JsonElement, bool> condition, double seconds)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            if (Latest() is JsonElement s && condition(s))
            {
                Log($"frame {SceneTour.Frame(s)}: {what}");
                return s;
            }
            if (process.HasExited) Fail(what + " did not come: the game has quit (exit " + process.ExitCode + ")");
            Thread.Sleep(50);
        }
        Fail(what + " did not come within " + seconds + " s");
        return default;
    }

    /// <summary>The first snapshot in which the object picked is there and has not moved for three frames.</summary>
    public JsonElement AwaitStill(string what, Func<JsonElement, JsonElement?> pick, double seconds)
    {
        int since = -1;
        float[] seen = null;
        return Await(what, s =>
        {
            if (pick(s) is not JsonElement o) { seen = null; return false; }
            var r = SceneTour.Rect(o);
            if (seen == null || !r.SequenceEqual(seen)) { seen = r; since = SceneTour.Frame(s); return false; }
            return SceneTour.Frame(s) - since >= 3;
        }, seconds);
    }

    /// <summary>The snapshot as it is now; null before the first one is written.</summary>
    JsonElement? Latest()
    {
        for (int tries = 0; tries < 20; tries++)
        {
            if (!File.Exists(inspect)) return null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(inspect));
                return doc.RootElement.Clone();
            }
            catch (IOException) { Thread.Sleep(10); }
            catch (JsonException e) { throw new TourFailed("at the step \"" + step + "\": the snapshot is not one whole JSON object: " + e.Message); }
        }
        return null;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void Fail(string what)
    {
        string last;
        try { last = Latest() is JsonElement s ? SceneTour.Describe(s) : "none"; }
        catch (TourFailed) { last = "unreadable"; }
        string said;
        lock (stderr) said = stderr.ToString();
        throw new TourFailed("at the step \"" + step + "\": " + what + "\n  the last snapshot: " + last + (said.Length > 0 ? "\n  the game's stderr:\n" + said : ""));
    }

    // ---- the mouse ----

    /// <summary>The display pixel at the centre of the named object's window rectangle; the tour fails when the snapshot lacks it.</summary>
    (int x, int y) Centre(JsonElement s, string name)
    {
        if (SceneTour.Find(s, name) is JsonElement o) return Centre(o);
        Fail("no " + name + " to click in the snapshot");
        return default;
    }

    (int x, int y) Centre(JsonElement o)
    {
        var r = SceneTour.Rect(o);
        return (originX + (int)MathF.Round(r[0] + r[2] / 2f), originY + (int)MathF.Round(r[1] + r[3] / 2f));
    }

    /// <summary>A quick click (down and up at once) at the centre of the named object of the snapshot.</summary>
    public void Click(JsonElement snapshot, string name) => ClickAt(Centre(snapshot, name), name);

    /// <summary>A quick click at the centre of this object (one of several of a name).</summary>
    public void ClickObject(JsonElement o, string name) => ClickAt(Centre(o), name);

    void ClickAt((int x, int y) at, string name)
    {
        Log($"click {name} at {at.x},{at.y}");
        Tool(10, "xdotool", "mousemove", "--sync", Str(at.x), Str(at.y), "click", "1");
    }

    /// <summary>The button goes down at the centre of the named object and stays down.</summary>
    public void Down(JsonElement snapshot, string name)
    {
        var (x, y) = Centre(snapshot, name);
        Log($"press on {name} at {x},{y}");
        held = true;
        Tool(10, "xdotool", "mousemove", "--sync", Str(x), Str(y), "mousedown", "1");
    }

    public void Up()
    {
        Log("release");
        held = false;
        Tool(10, "xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Closes the game as a terminal's interrupt does (it saves and quits at its next frame) and waits for it; the
    /// peak resident memory read all along and the frames the game ran, from its last snapshot.
    /// </summary>
    public (long peak, int frames) Quit()
    {
        Step("quit");
        if (kill(process.Id, 15) != 0) Fail("the terminate signal could not be sent (errno " + Marshal.GetLastPInvokeError() + ")");
        if (!process.WaitForExit(30_000)) Fail("the game did not quit within 30 s of the terminate signal");
        process.WaitForExit();
        sampler.Join();
        if (process.ExitCode != 0) Fail("the game quit with exit code " + process.ExitCode);
        if (Latest() is not JsonElement last) { Fail("no snapshot after the quit"); return default; }
        Log($"quit at frame {SceneTour.Frame(last)}");
        return (Interlocked.Read(ref peak), SceneTour.Frame(last));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Runs xdotool against the display; its standard output. A tool that fails or hangs fails the tour.</summary>
    string Tool(int seconds, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        Process p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { Fail(program + " could not be started (apt-get install " + program + "): " + e.Message); return null; }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(seconds * 1000)) { p.Kill(); Fail(program + " " + string.Join(" ", args) + " did not finish within " + seconds + " s"); }
            p.WaitForExit();
            if (p.ExitCode != 0) Fail(program + " " + string.Join(" ", args) + " failed: " + error.Result);
            return output.Result;
        }
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    string ShellValue(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(key + "=", StringComparison.Ordinal)) return line.Substring(key.Length + 1).Trim();
        Fail("no " + key + " in xdotool's geometry: " + shell);
        return null;
    }

    /// <summary>A button left down by a failed step would stay down on the display: let it go; a game still running is ended.</summary>
    public void Dispose()
    {
        if (held)
        {
            held = false;
            try { Tool(10, "xdotool", "mouseup", "1"); } catch (TourFailed) { }
        }
        try { if (!process.HasExited) { process.Kill(true); process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        sampler.Join(5000);
        process.Dispose();
    }
}
