using System;
using System.Buffers.Binary;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>Whole plays in the real window with the real mouse, from the first start to the coin field.</summary>
[Collection("window")]
public class MousePlayTests
{
    readonly ITestOutputHelper output;
    public MousePlayTests(ITestOutputHelper output) { this.output = output; }

    static readonly string[] Prompts = { "Tutorial1(Clone)", "Tutorial2(Clone)", "Tutorial3(Clone)", "Tutorial4(Clone)", "Tutorial5(Clone)" };

    /// <summary>The prompts a snapshot shows, by number.</summary>
    static int[] PromptsIn(JsonElement s) => Enumerable.Range(1, 5).Where(n => Has(s, Prompts[n - 1])).ToArray();

    /// <summary>What one play showed at its steps.</summary>
    internal sealed class PlaySteps
    {
        public JsonElement ready, lever, capsule, result, after;
        public bool newCharacter;
    }

    // Ready for a coin: the slot is open, no capsule lies in the outlet or is being opened, no window is up.
    internal static bool ReadyForACoin(JsonElement s)
        => Enabled(s, "CoinInsertArea") && Has(s, "Capsule(Clone)") && !Has(s, "Capsule(ejected)") && !Has(s, "ejectedCapsuleInside")
           && !Has(s, "Itemwindow") && !Has(s, "hazureButton");

    /// <summary>A whole play: the slot clicked, the lever held until it has turned, the capsule clicked, then the window clicked away or the duplicate dismissed.</summary>
    internal static PlaySteps PlayOnce(MousePlayer p, int n, int coinsBefore, int windowHeight)
    {
        var play = new PlaySteps();
        p.Step($"play {n}: the coin slot");
        play.ready = p.Await("the slot open for a coin", ReadyForACoin);
        Assert.Equal(coinsBefore.ToString(), Text(play.ready, "CoinLabel"));
        p.Click(Find(play.ready, "CoinInsertArea").Value);
        // the coin sinks into the slot; 0.7 s later the lever takes the finger
        play.lever = p.Await("the lever area after the coin", s => Has(s, "LeverArea") && !Has(s, "CoinInsertArea"), 5);
        if (Text(play.lever, "CoinLabel") != (coinsBefore - 2).ToString()) p.Fail("the slot took no coin: the label shows " + Text(play.lever, "CoinLabel"));

        p.Step($"play {n}: the lever held");
        int pressed = p.FrameNow();
        p.Down(Find(play.lever, "LeverArea").Value);
        var turned = p.Await("a capsule in the outlet", s => Has(s, "Capsule(ejected)"), 5);
        // the turn is 18 frames of 20°: hold a little past it, as a person does
        p.Await("the lever held 1.2 s", s => Frame(s) >= pressed + 36, 5);
        p.Up();
        p.Log($"the lever turned in {Frame(turned) - pressed} frames of holding");

        p.Step($"play {n}: the capsule");
        play.capsule = p.AwaitStill("the capsule at rest in the outlet", s => Find(s, "Capsule(ejected)"), 5);
        p.Click(Find(play.capsule, "Capsule(ejected)").Value);
        play.result = p.Await("the item window or the dismiss button", s => Has(s, "Itemwindow") || Has(s, "hazureButton"), 6);
        play.newCharacter = Has(play.result, "Itemwindow");
        if (play.newCharacter)
        {
            p.Step($"play {n}: the item window");
            var first = Find(play.result, "Itemwindow").Value;
            // its first second it does not answer
            Assert.False(first.GetProperty("enabled").GetBoolean(), "the item window's button is enabled as it rises");
            var up = p.AwaitStill("the item window up and answering", s => Enabled(s, "Itemwindow") ? Find(s, "Itemwindow") : null, 5);
            var rect = Rect(Find(up, "Itemwindow").Value);
            p.Log($"the item window at [{string.Join(", ", rect)}]");
            if (rect[1] < 0 || rect[1] + rect[3] > windowHeight) p.Fail("the item window is not wholly in the window: [" + string.Join(", ", rect) + "]");
            p.Await("1.2 s since the window rose", s => Frame(s) >= Frame(play.result) + 36, 5);
            p.Click(Find(up, "Itemwindow").Value);
        }
        else
        {
            p.Step($"play {n}: a duplicate dismissed");
            var button = p.Await("the dismiss button answering", s => Enabled(s, "hazureButton"), 5);
            p.Click(Find(button, "hazureButton").Value);
        }
        play.after = p.Await("the stage back after the play", s => !Has(s, "Itemwindow") && !Has(s, "hazureButton") && !Has(s, "ejectedCapsuleInside"), 5);
        return play;
    }

    internal static void QuitByInterrupt(MousePlayer p, WindowedGame game)
    {
        p.Step("quit");
        WindowedGame.Tool("kill", "-TERM", game.Pid.ToString());
        Assert.True(game.WaitForExit(30) == 0, game.Stderr);
    }

    internal static JsonElement Saved(WindowedGame game)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(game.File("data/prefs.json")));
        return doc.RootElement.Clone();
    }

    /// <summary>The owned counts saved as Base64: a type byte 1, then one little-endian 32-bit count per item.</summary>
    internal static int[] OwnedCounts(string base64)
    {
        byte[] bytes = Convert.FromBase64String(base64);
        Assert.True(bytes.Length >= 1 && bytes[0] == 1 && (bytes.Length - 1) % 4 == 0, "HAVEITEM is not a type byte 1 and 32-bit counts: " + bytes.Length + " bytes");
        var counts = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < counts.Length; i++) counts[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return counts;
    }

    /// <summary>What a coin in the field is worth, told by its picture.</summary>
    internal static int CoinValue(JsonElement coin)
    {
        string picture = coin.GetProperty("picture").GetString();
        if (picture.EndsWith("coinBlue")) return 2;
        if (picture.EndsWith("coinOrange")) return 3;
        if (picture.EndsWith("coinPurple")) return 5;
        if (picture.EndsWith("coinBlack")) return 10;
        Assert.EndsWith("coinYellow", picture);
        return 1;
    }

    const int SweepX = 6, SweepY = 2;

    /// <summary>
    /// A coin that a press and a short sweep from its centre touch alone: wholly in the window, no other coin's area
    /// and no button under the path.
    /// </summary>
    static JsonElement? LoneCoin(JsonElement s)
    {
        var window = s.GetProperty("window");
        float w = window[0].GetSingle(), h = window[1].GetSingle();
        var coins = All(s, "Coin(Clone)").ToArray();
        var buttons = s.GetProperty("objects").EnumerateArray().Where(o => o.TryGetProperty("ui", out _) && o.TryGetProperty("enabled", out _)).Select(Rect).ToArray();
        foreach (var c in coins.OrderBy(c => Rect(c)[0]))
        {
            var r = Rect(c);
            if (r[0] < 0 || r[1] < 0 || r[0] + r[2] > w || r[1] + r[3] > h) continue;
            float cx = r[0] + r[2] / 2, cy = r[1] + r[3] / 2;
            bool Touches(float[] o) => Inside(o, cx, cy) || Inside(o, cx + SweepX, cy + SweepY);
            if (coins.Any(o => !Rect(o).SequenceEqual(r) && Touches(Rect(o)))) continue;
            if (buttons.Any(Touches)) continue;
            return c;
        }
        return null;
    }

    [WindowFact("xdotool", "kill")]
    public void A_new_player_plays_the_whole_tutorial_with_the_mouse()
    {
        using var game = new WindowedGame(new[] { "--frames", "4400" });
        using var p = new MousePlayer(game, output);
        p.Open();

        // the first start's prologue: its pictures over the stage, and a blocker over the whole stage takes every press
        p.Step("the prologue");
        var prologue = p.Await("the prologue's pictures 5 s in", s => Frame(s) >= 150 && Has(s, "openningStory1") && Has(s, "openningStory3"), 15);
        Assert.Equal("OPENNING", Scene(prologue));
        Assert.False(Has(prologue, "Capsule(Clone)"), "capsules in the machine during the prologue");
        p.Click(Find(prologue, "CoinInsertArea").Value);
        p.Click(Find(prologue, "bookButton").Value);
        var clicked = p.Await("two frames after the clicks", s => Frame(s) >= Frame(prologue) + 30, 5);
        Assert.Equal("10", Text(clicked, "CoinLabel"));
        Assert.False(Has(clicked, "LeverArea"), "the slot took a coin during the prologue");
        Assert.Equal("OPENNING", Scene(clicked));

        p.Step("the title over the filled machine");
        // at 24 s the machine fills and the hint fades in; the machine scene begins 2 s later
        var handedOver = p.Await("the machine's capsules under the title", s => Scene(s) == "OPENNING" && Has(s, "Capsule(Clone)") && Has(s, "HelpLabel"), 30);
        p.Click(Find(handedOver, "CoinInsertArea").Value);

        p.Step("the machine after the opening");
        var crane = p.Await("the machine scene with no blocker", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker"), 5);
        Assert.False(Has(crane, "LeverArea"), "the slot took a coin before the machine scene");
        Assert.True(Frame(crane) >= 26 * 30, "the machine scene began at frame " + Frame(crane) + ", before 26 s");
        int height = crane.GetProperty("window")[1].GetInt32();
        Assert.Equal(new[] { 1 }, PromptsIn(crane));
        Assert.Equal("10", Text(crane, "CoinLabel"));
        Assert.False(Enabled(crane, "coinButton"), "the coin button is enabled before the tutorial lets it");

        int coins = 10;
        for (int n = 1; n <= 5; n++)
        {
            var play = PlayOnce(p, n, coins, height);
            coins -= 2;
            if (n == 1)
            {
                Assert.True(PromptsIn(play.ready).SequenceEqual(new[] { 1 }), "prompt 1 at the slot: " + Describe(play.ready));
                Assert.True(PromptsIn(play.lever).SequenceEqual(new[] { 2 }), "prompt 2 at the lever: " + Describe(play.lever));
                Assert.True(PromptsIn(play.capsule).SequenceEqual(new[] { 3 }), "prompt 3 at the capsule: " + Describe(play.capsule));
                Assert.True(PromptsIn(play.result).Length == 0, "a prompt over the opened capsule: " + Describe(play.result));
            }
            else
                foreach (var s in new[] { play.ready, play.lever, play.capsule, play.result })
                    Assert.True(PromptsIn(s).Length == 0, $"play {n} shows a prompt: " + Describe(s));
            if (n < 5) Assert.False(Enabled(play.after, "coinButton"), $"the coin button is enabled after play {n}, in free play");
        }

        p.Step("prompt 4: to the coin field");
        var toField = p.Await("prompt 4 and the coin button enabled", s => Has(s, Prompts[3]) && Enabled(s, "coinButton"), 5);
        Assert.Equal(new[] { 4 }, PromptsIn(toField));
        Assert.Equal("0", Text(toField, "CoinLabel"));
        p.Click(Find(toField, "coinButton").Value);
        p.Await("the coin field scene", s => Scene(s) == "COIN", 5);
        var field = p.AwaitStill("the camera at rest over the coin field", s => Find(s, "coinField"), 5);
        Assert.Equal(new[] { 5 }, PromptsIn(field));

        p.Step("prompt 5: a coin picked up");
        var lying = p.AwaitStill("a coin lying alone in the window", LoneCoin, 10);
        var coin = LoneCoin(lying).Value;
        int value = CoinValue(coin);
        p.Log($"the coin at [{string.Join(", ", Rect(coin))}] shows {coin.GetProperty("picture").GetString()}, worth {value}");
        var (x, y) = p.Down(coin);
        p.MoveTo(x + SweepX, y + SweepY);
        p.AwaitFrames(4, "the moved mouse held a few frames");
        p.Up();
        var picked = p.Await("the coin credited and prompt 5 gone", s => Text(s, "CoinLabel") == value.ToString() && !Has(s, Prompts[4]), 5);
        Assert.True(PromptsIn(picked).Length == 0, "a prompt after the tutorial: " + Describe(picked));

        QuitByInterrupt(p, game);
        var saved = Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(11, saved.GetProperty("TUTORIALSTAGE").GetInt32());
        Assert.Equal(value, saved.GetProperty("NUMOFCOIN").GetInt32());
        Assert.Equal(5, saved.GetProperty("NUMOFGETCAPSULE").GetInt32());
        Assert.Equal(10, saved.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(5, OwnedCounts(saved.GetProperty("HAVEITEM").GetString()).Sum());
    }

    [WindowFact("xdotool", "kill")]
    public void A_player_past_the_tutorial_plays_three_whole_plays_with_the_mouse()
    {
        using var game = new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"NUMOFCOIN\": 10}");
        });
        using var p = new MousePlayer(game, output);
        p.Open();
        p.Step("the machine after the opening");
        var crane = p.Await("the machine scene with no blocker", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker"), 20);
        int height = crane.GetProperty("window")[1].GetInt32();
        Assert.True(PromptsIn(crane).Length == 0, "a prompt for a player past the tutorial: " + Describe(crane));

        int coins = 10;
        for (int n = 1; n <= 3; n++)
        {
            PlayOnce(p, n, coins, height);
            coins -= 2;
        }
        var end = p.Await("the coins left shown", s => Text(s, "CoinLabel") == "4", 3);
        Assert.True(PromptsIn(end).Length == 0, "a prompt for a player past the tutorial: " + Describe(end));

        QuitByInterrupt(p, game);
        var saved = Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(4, saved.GetProperty("NUMOFCOIN").GetInt32());
        Assert.Equal(3, saved.GetProperty("NUMOFGETCAPSULE").GetInt32());
        Assert.Equal(12, saved.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(11, saved.GetProperty("TUTORIALSTAGE").GetInt32());
        var owned = OwnedCounts(saved.GetProperty("HAVEITEM").GetString());
        Assert.Equal(3, owned.Sum());
        Assert.All(owned, c => Assert.InRange(c, 0, 3));
    }
}
