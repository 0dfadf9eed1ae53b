using System;
using System.Buffers.Binary;
using System.IO;
using System.Linq;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>The events a play leads to, in the real window with the real mouse: a page of the book unlocked, a story episode shown.</summary>
[Collection("window")]
public class EventWindowTests
{
    readonly ITestOutputHelper output;
    public EventWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>The owned counts as the save holds them: a type byte 1, then one little-endian 32-bit count per item number (0 unused).</summary>
    static string OwnedBase64(int itemRecords, int ownedFrom, int ownedTo)
    {
        var bytes = new byte[1 + 4 * itemRecords];
        bytes[0] = 1;
        for (int n = ownedFrom; n <= ownedTo; n++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * n, 4), 1);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Item numbers run from 1 to the catalogue's last line; slot 0 stands for the header line.</summary>
    static int ItemRecords() => File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "data", "items.csv")).Length;

    static WindowedGame Start(string prefs)
        => new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        });

    static int Height(MousePlayer p)
    {
        p.Step("the machine after the opening");
        var crane = p.Await("the machine scene with no blocker", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker"), 20);
        return crane.GetProperty("window")[1].GetInt32();
    }

    [WindowFact("xdotool", "kill")]
    public void The_capsule_that_reaches_a_level_opens_the_next_page_of_the_book()
    {
        // one capsule short of level 1 (15 capsules), past the fixed first draws
        using var game = Start("{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10, \"NUMOFGETCAPSULE\": 14}");
        using var p = new MousePlayer(game, output);
        p.Open();
        int height = Height(p);

        var play = MousePlayTests.PlayOnce(p, 1, 10, height);
        p.Log(play.newCharacter ? "a new character" : "a duplicate");

        p.Step("the book turned to the unlocked page");
        var turned = p.Await("the collection scene", s => Scene(s) == "COLLECTION", 6);
        // timed in the game's frames, 30 a second, which a busy machine does not stretch
        int since = Frame(turned);
        p.Log(Describe(turned));

        p.Step("the unlock message");
        const string message = "「もふりん２」が\n開放されたよ！";
        var told = p.Await("the message window open naming the page",
            s => Find(s, "MesWindow") is { } w && Rect(w)[3] > 0 && Text(s, "messageLabel") == message, 8);
        p.Log($"the message {Frame(told) - since} frames after the book turned");
        Assert.Equal("COLLECTION", Scene(told));
        if (Frame(told) - since < 90) p.Fail($"the message came {Frame(told) - since} frames after the book turned, before the padlocks have opened (3 s)");

        p.Step("back to the machine");
        var back = p.Await("the machine scene again", s => Scene(s) == "CRANE", 8);
        int took = Frame(back) - since;
        p.Log($"the machine back {took} frames after the book turned");
        if (took < 210 || took > 300) p.Fail($"the unlock took {took} frames, not about 8 s (240)");
        Assert.Equal("15", Text(back, "CounterLabel"));

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(1, saved.GetProperty("LOCKLEVEL").GetInt32());
        Assert.Equal(15, saved.GetProperty("NUMOFGETCAPSULE").GetInt32());
    }

    [WindowFact("xdotool", "kill")]
    public void The_fifth_duplicate_shows_the_first_episode_which_the_player_speeds_up_and_closes()
    {
        // every character of the first page owned, so any draw is a duplicate; the fifth duplicate is the first story step
        string owned = OwnedBase64(ItemRecords(), 1, 15);
        using var game = Start("{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10, \"NUMOFGETCAPSULE\": 13, \"NUMOFSAME\": 4, \"HAVEITEM\": \"" + owned + "\"}");
        using var p = new MousePlayer(game, output);
        p.Open();
        int height = Height(p);

        var play = MousePlayTests.PlayOnce(p, 1, 10, height);
        if (play.newCharacter) p.Fail("a new character came out of a machine whose page is all owned");

        p.Step("the story viewer");
        var shown = p.Await("the demo panel active", s => Has(s, "demoPanel"), 5);
        Assert.Equal("CRANE", Scene(shown));
        var skip = p.Await("the skip control answering", s => Enabled(s, "skipButton2"), 5);
        p.Await("the count naming episode 1", s => Text(s, "numText") is string t && t.StartsWith("【1/"), 5);

        p.Step("the skip");
        p.Click(Find(skip, "skipButton2").Value);
        p.Await("the skip control gone", s => !Has(s, "skipButton2"), 3);

        p.Step("the close control");
        var close = p.AwaitStill("the close control at rest", s => Enabled(s, "backButton") ? Find(s, "backButton") : null, 8);
        int closing = p.FrameNow();
        p.Click(Find(close, "backButton").Value);
        var ended = p.Await("the viewer gone", s => !Has(s, "demoPanel"), 5);
        int took = Frame(ended) - closing;
        p.Log($"the viewer gone {took} frames after the close");
        Assert.Equal("CRANE", Scene(ended));
        // the demo ends 2.5 s after its close at the normal pace; after the skip it runs seven times faster
        if (took >= 60) p.Fail($"the demo took {took} frames to end after the close (2 s or more): the skip did not speed it up");
        p.Await("the slot open for a coin again", MousePlayTests.ReadyForACoin, 5);

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(5, saved.GetProperty("NUMOFSAME").GetInt32());
        Assert.Equal(0, saved.GetProperty("LOCKLEVEL").GetInt32());
    }
    [WindowFact("xdotool", "kill")]
    public void The_books_story_button_browses_the_unlocked_episodes_by_their_numbered_buttons()
    {
        // 47 duplicates: three episodes unlocked, the browser opens on the third
        string owned = OwnedBase64(ItemRecords(), 1, 15);
        using var game = Start("{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10, \"NUMOFGETCAPSULE\": 60, \"NUMOFSAME\": 47, \"HAVEITEM\": \"" + owned + "\"}");
        using var p = new MousePlayer(game, output);
        p.Open();
        Height(p);

        p.Step("the book");
        var machine = p.Await("the book button pressable", s => Enabled(s, "bookButton"), 5);
        p.Click(Find(machine, "bookButton").Value);
        var book = p.AwaitStill("the story button at rest", s => Scene(s) == "COLLECTION" && Enabled(s, "BButton") ? Find(s, "BButton") : null, 8);

        p.Step("the browser");
        p.Click(Find(book, "BButton").Value);
        static string Picture(JsonElement s) => Find(s, "demoPic") is JsonElement o && o.TryGetProperty("picture", out var v) ? v.GetString() : null;
        var browser = p.AwaitStill("the numbered buttons at rest", s => Has(s, "pageButton5") && Picture(s) == "Comic/comic003" ? Find(s, "pageButton1") : null, 8);
        // the episode shown is the newest; its own button and those past it answer nothing; the browser shows no count
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(1, 5).Select(k => Enabled(browser, "pageButton" + k)));
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, Enumerable.Range(1, 5).Select(k => Text(browser, "pageText" + k)));
        Assert.False(Has(browser, "numText"));

        p.Click(Find(browser, "pageButton1").Value);
        var first = p.Await("the first episode, its buttons back", s => Picture(s) == "Comic/comic001" && Enabled(s, "pageButton3"), 6);
        Assert.Equal(new[] { false, true, true, false, false }, Enumerable.Range(1, 5).Select(k => Enabled(first, "pageButton" + k)));
        p.Click(Find(first, "pageButton5").Value);
        var still = p.Await("a second later", s => Frame(s) > Frame(first) + 30, 5);
        Assert.Equal("Comic/comic001", Picture(still));

        p.Step("the close control");
        var close = p.AwaitStill("the close control at rest", s => Enabled(s, "backButton") ? Find(s, "backButton") : null, 8);
        p.Click(Find(close, "backButton").Value);
        // the viewer hands the stage back to the machine, as an episode shown as an event does
        p.Await("the viewer gone and the machine's buttons back", s => !Has(s, "demoPanel") && Scene(s) == "CRANE" && Enabled(s, "bookButton"), 5);
    }
}
