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
    public void A_click_on_the_book_button_opens_the_page_of_key_holders_and_a_click_on_an_owned_one_raises_its_item_window()
    {
        var owned = new int[211];
        owned[1] = owned[2] = owned[3] = 1;   // the first three characters of the first page
        using var game = new WindowedGame(new[] { "--frames", "900" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 12, \"TUTORIALSTAGE\": 11, \"HAVEITEM\": \"" + SavedValues.EncodeIntArray(owned) + "\"}");
        });
        using var ready = game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "CRANE" && Named(s, "bookButton").Any(Enabled));
        Assert.True(ready != null, "the book button never became pressable\n" + game.Stderr);
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim();
        var geometry = WindowedGame.Tool("xdotool", "getwindowgeometry", "--shell", window);
        int wx = int.Parse(Value(geometry, "X")), wy = int.Parse(Value(geometry, "Y"));
        void Click((int x, int y) at) => WindowedGame.Tool("xdotool", "mousemove", "--sync", (wx + at.x).ToString(), (wy + at.y).ToString(), "click", "1");

        Click(Centre(Named(ready.RootElement, "bookButton").Single()));
        using var open = game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "COLLECTION"
            && Named(s, "CollectWindow").Single().GetProperty("world")[0].GetSingle() == 0f && Named(s, "KeyHolderPic").Length == 15, 20);
        Assert.True(open != null, "the book did not open on a page of key holders\n" + game.Stderr);
        var pictures = Named(open.RootElement, "KeyHolderPic").Select(o => o.GetProperty("picture").GetString()).ToArray();
        Assert.Equal(Enumerable.Range(1, 15).Select(n => "Dots/" + n.ToString("D3")), pictures);
        Assert.Equal(pictures.Select(p => p + "_d"), Named(open.RootElement, "KeyHolderBase").Select(o => o.GetProperty("picture").GetString()));
        var backs = Named(open.RootElement, "KeyHolderBack");
        Assert.Equal(new[] { true, true, true }.Concat(Enumerable.Repeat(false, 12)), backs.Select(Enabled));
        Assert.Equal("1", Named(open.RootElement, "pageLabel").Single().GetProperty("text").GetString());

        Click(Centre(backs[1]));
        using var shown = game.WaitForSnapshot(s => Named(s, "Itemwindow").Any(o => o.GetProperty("world")[1].GetSingle() > -1f), 10);
        Assert.True(shown != null, "the item window did not rise\n" + game.Stderr);
        output.WriteLine("item window at " + Named(shown.RootElement, "Itemwindow").Single().GetProperty("world"));
    }

    static string Value(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(key + "=")) return line.Substring(key.Length + 1).Trim();
        throw new InvalidOperationException("no " + key + " in " + shell);
    }
}
