using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Mofurin.Tests.Window;

/// <summary>
/// Plays the windowed game as a person would, with the test display's real mouse: where a thing is comes from the
/// snapshot (its window rectangle plus the window's place on the display), and nothing inside the game is called.
/// Every step is logged; a step that does not come in time fails naming itself and what the last snapshot showed.
/// </summary>
public sealed class MousePlayer : IDisposable
{
    readonly WindowedGame game;
    readonly ITestOutputHelper output;
    readonly Stopwatch clock = Stopwatch.StartNew();
    int originX, originY;
    string window;
    bool held;
    string step = "the start";

    public MousePlayer(WindowedGame game, ITestOutputHelper output)
    {
        this.game = game;
        this.output = output;
    }

    /// <summary>Names the step that follows, for the log and for a failure's message.</summary>
    public void Step(string name)
    {
        step = name;
        Log("-- " + name);
    }

    public void Log(string line) => output.WriteLine($"{clock.Elapsed.TotalSeconds,6:F2} s  {line}");

    /// <summary>Waits for the first snapshot and finds the game's window on the display: its origin turns window pixels into display pixels.</summary>
    public JsonElement Open(int seconds = 30)
    {
        var first = Await("a first snapshot", _ => true, seconds);
        window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        FindOrigin();
        return first;
    }

    /// <summary>Moves the game's window to a place on the display, as a window manager would, and takes its new origin.</summary>
    public void PlaceWindow(int x, int y)
    {
        WindowedGame.Tool("xdotool", "windowmove", "--sync", window, Str(x), Str(y));
        FindOrigin();
    }

    void FindOrigin()
    {
        var geometry = WindowedGame.Tool("xdotool", "getwindowgeometry", "--shell", window);
        originX = int.Parse(ShellValue(geometry, "X"), CultureInfo.InvariantCulture);
        originY = int.Parse(ShellValue(geometry, "Y"), CultureInfo.InvariantCulture);
        Log($"window {window} at {originX},{originY}, {ShellValue(geometry, "WIDTH")}x{ShellValue(geometry, "HEIGHT")}");
    }

    /// <summary>The display pixel of a window pixel.</summary>
    public (int x, int y) OnDisplay(float x, float y) => (originX + (int)MathF.Round(x), originY + (int)MathF.Round(y));

    /// <summary>The first snapshot that satisfies the condition; the step fails when none comes in time.</summary>
    public JsonElement Await(string what, Func<JsonElement, bool> condition, double seconds = 10)
    {
        using var doc = game.WaitForSnapshot(condition, (int)Math.Ceiling(seconds));
        if (doc == null) Fail(what + " did not come within " + seconds + " s" + (game.HasExited ? " (the game has quit)" : ""));
        var s = doc.RootElement.Clone();
        Log($"frame {Frame(s)}: {what}");
        return s;
    }

    /// <summary>The first snapshot in which the object picked is there and has not moved for three frames.</summary>
    public JsonElement AwaitStill(string what, Func<JsonElement, JsonElement?> pick, double seconds = 10)
    {
        int since = -1;
        float[] seen = null;
        return Await(what, s =>
        {
            var o = pick(s);
            if (o == null) { seen = null; return false; }
            var r = Rect(o.Value);
            if (seen == null || !r.SequenceEqual(seen)) { seen = r; since = Frame(s); return false; }
            return Frame(s) - since >= 3;
        }, seconds);
    }

    /// <summary>The frame the game has shown last (0 before its first snapshot).</summary>
    public int FrameNow() => game.Latest() is JsonElement s ? Frame(s) : 0;

    /// <summary>
    /// The first snapshot <paramref name="frames"/> frames after <paramref name="since"/> (after the latest, without
    /// one): a wait in the game's own time, which a busy machine stretches as it stretches the game.
    /// </summary>
    public JsonElement AwaitFrames(int frames, string what, JsonElement? since = null)
    {
        int from = since is JsonElement s ? Frame(s) : FrameNow();
        return Await(what, x => Frame(x) >= from + frames, 5 + frames / 30.0);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string what)
    {
        var last = game.Latest();
        throw new XunitException("at the step \"" + step + "\": " + what + "\nthe last snapshot: " + (last == null ? "none" : Describe(last.Value))
                                 + "\nthe game's stderr:\n" + game.Stderr);
    }

    // ---- the mouse ----

    /// <summary>The display pixel at the centre of an object's window rectangle.</summary>
    public (int x, int y) Centre(JsonElement o)
    {
        var r = Rect(o);
        return (originX + (int)MathF.Round(r[0] + r[2] / 2f), originY + (int)MathF.Round(r[1] + r[3] / 2f));
    }

    /// <summary>A click at the centre of the object: down and up at once, as a quick click is.</summary>
    public void Click(JsonElement o)
    {
        var (x, y) = Centre(o);
        Log($"click {Name(o)} at {x},{y}");
        WindowedGame.Tool("xdotool", "mousemove", "--sync", Str(x), Str(y), "click", "1");
    }

    /// <summary>The button goes down at the centre of the object and stays down.</summary>
    public (int x, int y) Down(JsonElement o)
    {
        var (x, y) = Centre(o);
        Log($"on {Name(o)}:");
        DownAt(x, y);
        return (x, y);
    }

    /// <summary>The mouse moves to a display pixel, the button as it is.</summary>
    public void MoveTo(int x, int y) => WindowedGame.Tool("xdotool", "mousemove", "--sync", Str(x), Str(y));

    /// <summary>The button goes down at a display pixel and stays down.</summary>
    public void DownAt(int x, int y)
    {
        Log($"press at {x},{y}");
        held = true;
        WindowedGame.Tool("xdotool", "mousemove", "--sync", Str(x), Str(y), "mousedown", "1");
    }

    /// <summary>
    /// The held mouse slides in a straight line to a display pixel, a step of <paramref name="step"/> pixels every
    /// <paramref name="pause"/> ms, as a hand sweeps.
    /// </summary>
    public void Slide((int x, int y) from, (int x, int y) to, int step = 8, int pause = 35)
    {
        Log($"slide from {from.x},{from.y} to {to.x},{to.y}");
        float dx = to.x - from.x, dy = to.y - from.y;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dy * dy) / step));
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(from.x + (int)MathF.Round(dx * i / steps), from.y + (int)MathF.Round(dy * i / steps));
            System.Threading.Thread.Sleep(pause);
        }
    }

    public void Up()
    {
        Log("release");
        held = false;
        WindowedGame.Tool("xdotool", "mouseup", "1");
    }

    /// <summary>A button left down by a failed step would be held in the next test's window: let it go.</summary>
    public void Dispose()
    {
        if (!held) return;
        held = false;
        try { WindowedGame.Tool("xdotool", "mouseup", "1"); } catch (InvalidOperationException) { }
    }

    // ---- reading the snapshot ----

    public static int Frame(JsonElement s) => s.GetProperty("frame").GetInt32();
    public static string Scene(JsonElement s) => s.GetProperty("scene").ValueKind == JsonValueKind.String ? s.GetProperty("scene").GetString() : null;
    public static string Name(JsonElement o) => o.GetProperty("name").GetString();

    public static IEnumerable<JsonElement> All(JsonElement s, string name)
        => s.GetProperty("objects").EnumerateArray().Where(o => Name(o) == name);

    public static JsonElement? Find(JsonElement s, string name)
    {
        foreach (var o in s.GetProperty("objects").EnumerateArray())
            if (Name(o) == name) return o;
        return null;
    }

    public static bool Has(JsonElement s, string name) => Find(s, name) != null;

    /// <summary>Whether the object is listed and its button (or hit area) is enabled.</summary>
    public static bool Enabled(JsonElement s, string name)
        => Find(s, name) is JsonElement o && o.TryGetProperty("enabled", out var e) && e.GetBoolean();

    public static string Text(JsonElement s, string name) => Find(s, name) is JsonElement o && o.TryGetProperty("text", out var t) ? t.GetString() : null;

    /// <summary>[x, y, w, h] in window pixels.</summary>
    public static float[] Rect(JsonElement o) => o.GetProperty("screen").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    public static bool Inside(float[] r, float x, float y) => x >= r[0] && x <= r[0] + r[2] && y >= r[1] && y <= r[1] + r[3];

    /// <summary>What a snapshot shows, short: the scene, the objects by name (with a count, and "off" for a disabled one), the last press.</summary>
    public static string Describe(JsonElement s)
    {
        var text = new StringBuilder();
        text.Append("frame ").Append(Frame(s)).Append(", scene ").Append(Scene(s) ?? "null").Append("; ");
        var names = new List<string>();
        foreach (var group in s.GetProperty("objects").EnumerateArray().GroupBy(Name))
        {
            if (group.Key.StartsWith("wall")) continue;  // the globe's forty segments say nothing
            var first = group.First();
            string n = group.Key + (group.Count() > 1 ? "×" + group.Count() : "");
            if (first.TryGetProperty("enabled", out var e) && !e.GetBoolean()) n += " (off)";
            if (first.TryGetProperty("text", out var t) && !string.IsNullOrEmpty(t.GetString())) n += " \"" + t.GetString() + "\"";
            names.Add(n);
        }
        text.Append(string.Join(", ", names));
        text.Append("; pointer ").Append(s.GetProperty("pointer").GetRawText());
        return text.ToString();
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string ShellValue(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(key + "=")) return line.Substring(key.Length + 1).Trim();
        throw new InvalidOperationException("no " + key + " in " + shell);
    }
}
