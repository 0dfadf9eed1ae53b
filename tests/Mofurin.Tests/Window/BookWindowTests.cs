using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Game.Core;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class BookWindowTests
{
    readonly ITestOutputHelper output;
    public BookWindowTests(ITestOutputHelper output) { this.output = output; }

    static JsonElement[] Named(JsonElement snapshot, string name) => snapshot.GetProperty("objects").EnumerateArray()
        .Where(o => o.GetProperty("name").GetString() == name).ToArray();

    static (int x, int y) Centre(JsonElement o)
    {
        var r = o.GetProperty("screen");
        return ((int)(r[0].GetSingle() + r[2].GetSingle() / 2), (int)(r[1].GetSingle() + r[3].GetSingle() / 2));
    }

    static bool Enabled(JsonElement o) => o.TryGetProperty("enabled", out var e) && e.GetBoolean();

    [WindowFact("xdotool")]
    public void The_book_opens_on_the_second_page_turns_back_to_the_first_and_an_owned_key_holder_raises_and_closes_its_item_window()
    {
        var owned = new int[211];
        for (int n = 1; n <= 20; n++) owned[n] = 1;   // the whole first page and five of the second
        using var game = new WindowedGame(new[] { "--frames", "1500" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 12, \"TUTORIALSTAGE\": 11, \"LOCKLEVEL\": 1, \"NUMOFGETCAPSULE\": 25, \"HAVEITEM\": \""
                + SavedValues.EncodeIntArray(owned) + "\"}");
        });
        using var ready = game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "CRANE" && Named(s, "bookButton").Any(Enabled));
        Assert.True(ready != null, "the book button never became pressable\n" + game.Stderr);
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        var geometry = WindowedGame.Tool("xdotool", "getwindowgeometry", "--shell", window);
        int wx = int.Parse(Value(geometry, "X")), wy = int.Parse(Value(geometry, "Y"));
        void Click((int x, int y) at) => WindowedGame.Tool("xdotool", "mousemove", "--sync", (wx + at.x).ToString(), (wy + at.y).ToString(), "click", "1");
        bool BookAtRest(JsonElement s) => s.GetProperty("scene").GetString() == "COLLECTION"
            && Named(s, "CollectWindow").Single().GetProperty("world")[0].GetSingle() == 0f && Named(s, "KeyHolderPic").Length == 15;

        // the book opens on the page of the lock level, with both page buttons pressable
        Click(Centre(Named(ready.RootElement, "bookButton").Single()));
        using var second = game.WaitForSnapshot(s => BookAtRest(s) && Named(s, "pageLabel").Single().GetProperty("text").GetString() == "2", 20);
        Assert.True(second != null, "the book did not open on its second page\n" + game.Stderr);
        Assert.True(Enabled(Named(second.RootElement, "LButton").Single()), "the left page button is not pressable on the second page");
        Assert.True(Enabled(Named(second.RootElement, "RButton").Single()), "the right page button is not pressable on the second page");
        Assert.Equal(Enumerable.Range(16, 15).Select(n => "Dots/" + n.ToString("D3")),
            Named(second.RootElement, "KeyHolderPic").Select(o => o.GetProperty("picture").GetString()));
        Assert.Equal(Enumerable.Repeat(true, 5).Concat(Enumerable.Repeat(false, 10)), Named(second.RootElement, "KeyHolderBack").Select(Enabled));

        // turned back to the first page: no page before it, so no left button
        Click(Centre(Named(second.RootElement, "LButton").Single()));
        using var first = game.WaitForSnapshot(s => BookAtRest(s) && Named(s, "pageLabel").Single().GetProperty("text").GetString() == "1"
            && Named(s, "KeyHolderPic").First().GetProperty("picture").GetString() == "Dots/001", 20);
        Assert.True(first != null, "the left page button did not turn to the first page\n" + game.Stderr);
        Assert.False(Named(first.RootElement, "LButton").Any(Enabled), "a left page button is offered on the first page");
        var backs = Named(first.RootElement, "KeyHolderBack");
        Assert.All(backs, b => Assert.True(Enabled(b)));

        // an owned key holder raises its window; a click on the window after its first second lowers it
        Click(Centre(backs[1]));
        using var shown = game.WaitForSnapshot(s => Named(s, "Itemwindow").Any(o => o.GetProperty("world")[1].GetSingle() > -1f && Enabled(o)), 10);
        Assert.True(shown != null, "the item window did not rise and wake\n" + game.Stderr);
        output.WriteLine("item window at " + Named(shown.RootElement, "Itemwindow").Single().GetProperty("world"));
        Click(Centre(Named(shown.RootElement, "Itemwindow").Single()));
        using var closed = game.WaitForSnapshot(s => Named(s, "Itemwindow").All(o => o.GetProperty("world")[1].GetSingle() < -3f)
            && Named(s, "LButton").Concat(Named(s, "RButton")).Any(Enabled), 10);
        Assert.True(closed != null, "a click on the item window did not lower it and give the book back\n" + game.Stderr);
    }

    static string Value(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(key + "=")) return line.Substring(key.Length + 1).Trim();
        throw new InvalidOperationException("no " + key + " in " + shell);
    }
}
