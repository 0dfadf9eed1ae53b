using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>A whole play, the book and a window closed, the coin field swept in the real window with real key presses and no mouse.</summary>
[Collection("window")]
public class KeyPlayWindowTests
{
    readonly ITestOutputHelper output;
    public KeyPlayWindowTests(ITestOutputHelper output) { this.output = output; }

    static string Focus(JsonElement s) => s.GetProperty("focus").ValueKind == JsonValueKind.Object ? s.GetProperty("focus").GetProperty("name").GetString() : null;

    static (float x, float y) Centre(float[] r) => (r[0] + r[2] / 2, r[1] + r[3] / 2);

    static void Key(params string[] keys)
    {
        var args = new string[keys.Length + 1];
        args[0] = "key";
        keys.CopyTo(args, 1);
        WindowedGame.Tool("xdotool", args);
    }

    static int KeysTaken(JsonElement s) => s.GetProperty("keys").GetInt32();

    /// <summary>A key tapped, and the first snapshot of the frame that took it (a busy display may deliver it frames later).</summary>
    static JsonElement Press(MousePlayer p, JsonElement before, string key)
    {
        int taken = KeysTaken(before);
        Key(key);
        p.Log($"{key} (focus on {Focus(before) ?? "nothing"})");
        return p.Await(key + " taken", x => KeysTaken(x) > taken, 3);
    }

    /// <summary>
    /// Arrow presses toward a control, read from the snapshot, until the focus rests on one of that name: along the
    /// axis it lies farther on, and across it when the focus has come back to a control it left (the target lies
    /// between two controls of a line).
    /// </summary>
    static JsonElement FocusOn(MousePlayer p, string name, Func<JsonElement, JsonElement?> target = null)
    {
        target ??= s => Find(s, name);
        var s = p.Await("a snapshot", _ => true, 2);
        var visits = new Dictionary<string, int>();
        for (int i = 0; i < 14; i++)
        {
            if (Focus(s) == name) return s;
            string key = "Down";
            if (Focus(s) != null && target(s) is JsonElement t)
            {
                var focusRect = Rect(s.GetProperty("focus"));
                var (fx, fy) = Centre(focusRect);
                var (tx, ty) = Centre(Rect(t));
                string place = string.Join(",", focusRect);
                visits[place] = visits.GetValueOrDefault(place) + 1;
                bool across = Math.Abs(tx - fx) > Math.Abs(ty - fy);
                if (visits[place] % 2 == 0) across = !across;
                key = across ? (tx > fx ? "Right" : "Left") : (ty > fy ? "Down" : "Up");
            }
            s = Press(p, s, key);
        }
        if (Focus(s) == name) return s;
        if (target(s) is JsonElement missed)
        {
            var (mx, my) = Centre(Rect(missed));
            foreach (var o in s.GetProperty("objects").EnumerateArray())
                if (o.TryGetProperty("ui", out _) && Rect(o) is var r && mx >= r[0] && my >= r[1] && mx <= r[0] + r[2] && my <= r[1] + r[3])
                    p.Log("over it: " + o.GetProperty("path").GetString());
        }
        p.Fail("the focus did not reach " + name + "; it rests on " + (Focus(s) ?? "nothing"));
        return s;
    }

    /// <summary>The coin of the field nearest the focus (or the first, with none focused).</summary>
    static JsonElement? NearestCoin(JsonElement s)
    {
        JsonElement? best = null;
        float bestD = float.MaxValue;
        var (fx, fy) = Focus(s) == null ? (0f, 0f) : Centre(Rect(s.GetProperty("focus")));
        foreach (var c in All(s, "Coin(Clone)"))
        {
            var (cx, cy) = Centre(Rect(c));
            float d = (cx - fx) * (cx - fx) + (cy - fy) * (cy - fy);
            if (d < bestD) { best = c; bestD = d; }
        }
        return best;
    }

    [WindowFact("xdotool", "kill")]
    public void A_whole_play_the_book_an_item_window_and_the_coin_field_by_the_keys_alone()
    {
        using var game = new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10, \"NUMOFDROPCOIN\": 4}");
        });
        using var p = new MousePlayer(game, output);
        p.Open();
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        WindowedGame.Tool("xdotool", "windowfocus", "--sync", window);
        p.Step("the machine");
        p.Await("the slot open for a coin", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker") && MousePlayTests.ReadyForACoin(s), 20);

        p.Step("the coin by Enter");
        Press(p, FocusOn(p, "CoinInsertArea"), "Return");
        var lever = p.Await("the focus on the lever after the coin", s => Focus(s) == "LeverArea", 5);
        Assert.Equal("8", Text(lever, "CoinLabel"));

        p.Step("the lever held by Space");
        int pressed = p.FrameNow();
        WindowedGame.Tool("xdotool", "keydown", "space");
        p.Await("a capsule in the outlet", s => Has(s, "Capsule(ejected)"), 5);
        p.Await("Space held 1.2 s", s => Frame(s) >= pressed + 36, 5);
        WindowedGame.Tool("xdotool", "keyup", "space");

        p.Step("the capsule by Enter");
        p.AwaitStill("the capsule at rest in the outlet", s => Find(s, "Capsule(ejected)"), 5);
        Press(p, p.Await("the focus on the capsule", s => Focus(s) == "Capsule(ejected)", 3), "Return");
        var up = p.Await("the item window up and answering", s => Enabled(s, "Itemwindow"), 8);
        up = p.AwaitFrames(9, "the item window up a moment", up);

        p.Step("the item window closed by Escape");
        Press(p, up, "Escape");
        p.Await("the stage back after the play", s => !Has(s, "Itemwindow") && !Has(s, "ejectedCapsuleInside"), 6);

        p.Step("the book");
        Press(p, FocusOn(p, "bookButton"), "Return");
        var open = p.Await("the book open", s => Scene(s) == "COLLECTION", 5);
        p.AwaitFrames(45, "the book turned in", open);
        // the owned character's back, wherever the snapshot lists it among the page's fifteen
        static JsonElement? OwnedBack(JsonElement s)
        {
            foreach (var o in All(s, "KeyHolderBack"))
                if (o.TryGetProperty("enabled", out var e) && e.GetBoolean()) return o;
            return null;
        }
        p.Await("the owned character's back answering", s => OwnedBack(s) != null, 5);
        Press(p, FocusOn(p, "KeyHolderBack", OwnedBack), "Return");
        var charWindow = p.Await("the character's window up and answering", s => Enabled(s, "Itemwindow"), 8);
        charWindow = p.AwaitFrames(9, "the character's window up a moment", charWindow);
        Press(p, charWindow, "Escape");
        var away = p.Await("the window put away, still in the book", s => !Has(s, "Itemwindow") && Scene(s) == "COLLECTION", 6);
        away = p.AwaitFrames(15, "the book a moment after", away);
        Press(p, away, "Escape");
        p.Await("back at the machine", s => Scene(s) == "CRANE", 6);

        p.Step("the coin field: three coins by Enter, the focus going on to the next");
        Press(p, FocusOn(p, "coinButton"), "Return");
        var field = p.Await("the coin field", s => Scene(s) == "COIN", 5);
        p.AwaitFrames(15, "the coin field a moment after", field);
        var onCoin = FocusOn(p, "Coin(Clone)", NearestCoin);
        for (int i = 1; i <= 3; i++)
        {
            Press(p, onCoin, "Return");
            string coins = (8 + i).ToString();
            onCoin = p.Await("coin " + i + " collected", s => Text(s, "CoinLabel") == coins, 3);
        }
        var left = p.Await("the focus on the coin left", s => Focus(s) == "Coin(Clone)", 3);
        Press(p, left, "Escape");
        p.Await("back at the machine from the field", s => Scene(s) == "CRANE", 6);

        p.Step("M mutes");
        Press(p, p.Await("a snapshot", _ => true, 2), "m");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(game.File("data/settings.json")) && File.ReadAllText(game.File("data/settings.json")).Contains("\"muted\": true"), 5000),
                    "settings.json does not say muted");
        MousePlayTests.QuitByInterrupt(p, game);
    }
}
