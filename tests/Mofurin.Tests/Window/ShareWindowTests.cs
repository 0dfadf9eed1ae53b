using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Mofurin.Game.Core;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class ShareWindowTests
{
    readonly ITestOutputHelper output;
    public ShareWindowTests(ITestOutputHelper output) { this.output = output; }

    // a data folder whose name a shell would take apart: spaces, both quotes, a command substitution and a separator
    const string AwkwardName = "my data 'q' \"d\" $(touch x); echo y";

    /// <summary>
    /// The share from the book by the real mouse: the panel shows, the copied text is what xclip reads from the
    /// clipboard, and the folder button hands a stand-in xdg-open (first on PATH) exactly the data folder's path as its
    /// one argument, without a shell taking it apart.
    /// </summary>
    [WindowFact("xdotool", "xclip")]
    public void A_share_from_the_book_shows_the_panel_copies_its_text_and_hands_the_opener_exactly_the_data_folder()
    {
        var owned = new int[211];
        for (int n = 1; n <= 15; n++) owned[n] = 1;
        string dataDir = null, bin = null, journal = null;
        // filled in once the game's folder is known, before the game starts
        var environment = new Dictionary<string, string>();
        using var game = new WindowedGame(new[] { "--data-dir", "{dir}/" + AwkwardName, "--frames", "3000" }, environment,
            prepare: dir =>
            {
                string folder = Path.GetDirectoryName(dir);
                dataDir = Path.Combine(folder, AwkwardName);
                Directory.CreateDirectory(dataDir);
                File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
                    "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 12, \"TUTORIALSTAGE\": 11, \"HAVEITEM\": \"" + SavedValues.EncodeIntArray(owned) + "\"}");
                // the stand-in opener writes each argument it gets, NUL-terminated, and nothing else; the journal appears whole
                bin = Path.Combine(folder, "bin");
                journal = Path.Combine(folder, "opener-args");
                Directory.CreateDirectory(bin);
                string script = Path.Combine(bin, "xdg-open");
                File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > '" + journal + ".tmp' && mv '" + journal + ".tmp' '" + journal + "'\n");
                File.SetUnixFileMode(script, (UnixFileMode)0b111_101_101);
                environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            });
        string cwd = Directory.GetCurrentDirectory();
        bool xBefore = File.Exists(Path.Combine(cwd, "x"));
        using var mouse = new MousePlayer(game, output);
        mouse.Open();

        mouse.Step("the book");
        var ready = mouse.Await("the book button pressable in the machine scene", s => MousePlayer.Scene(s) == "CRANE" && MousePlayer.Enabled(s, "bookButton"), 30);
        mouse.Click(MousePlayer.Find(ready, "bookButton").Value);
        var book = mouse.Await("the book at rest with its owned key holders", s => MousePlayer.Scene(s) == "COLLECTION"
            && MousePlayer.Find(s, "CollectWindow") is { } w && w.GetProperty("world")[0].GetSingle() == 0f
            && MousePlayer.All(s, "KeyHolderBack").Count(o => o.TryGetProperty("enabled", out var e) && e.GetBoolean()) == 15, 20);

        mouse.Step("an owned character's window");
        mouse.Click(MousePlayer.All(book, "KeyHolderBack").ElementAt(5));
        var shown = mouse.Await("the item window up with its share button", s => MousePlayer.Find(s, "Itemwindow") is { } w
            && w.GetProperty("world")[1].GetSingle() > -1f && MousePlayer.Enabled(s, "Itemwindow") && MousePlayer.Enabled(s, "shreButton"), 10);
        string name = MousePlayer.Text(shown, "itemNameLabel");

        mouse.Step("the share");
        mouse.Click(MousePlayer.Find(shown, "shreButton").Value);
        var panel = mouse.Await("the share panel with its buttons", s => MousePlayer.Has(s, "SharePanel") && MousePlayer.Enabled(s, "ShareCopy")
            && MousePlayer.Enabled(s, "ShareOpen") && MousePlayer.Enabled(s, "ShareClose") && MousePlayer.Has(s, "ShareShot"), 10);
        string message = MousePlayer.Text(panel, "ShareMessage");
        Assert.StartsWith("「もふりんガチャ」で\n【" + name + "】をGET！", message);
        Assert.True(File.Exists(Path.Combine(dataDir, "screenshot.png")));
        using (var shot = SKBitmap.Decode(Path.Combine(dataDir, "screenshot.png")))
            Assert.Equal((540, 960), (shot.Width, shot.Height));
        string looks = Path.Combine(Path.GetTempPath(), "mofurin-share-looks");
        Directory.CreateDirectory(looks);
        File.Copy(Path.Combine(dataDir, "screenshot.png"), Path.Combine(looks, "mouse-screenshot-540x960.png"), true);

        mouse.Step("copy");
        mouse.Click(MousePlayer.Find(panel, "ShareCopy").Value);
        mouse.Await("the copy said", s => MousePlayer.Text(s, "ShareStatus") == "コピーしました", 10);
        string copied = WindowedGame.Tool("xclip", "-o", "-selection", "clipboard");
        Assert.Equal(message, copied);

        mouse.Step("the folder");
        mouse.Click(MousePlayer.Find(panel, "ShareOpen").Value);
        mouse.Await("the folder said", s => MousePlayer.Text(s, "ShareStatus") == "フォルダをひらきました", 10);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists(journal) && DateTime.UtcNow < deadline) System.Threading.Thread.Sleep(50);
        Assert.True(File.Exists(journal), "the stand-in xdg-open was never run\n" + game.Stderr);
        var args = Encoding.UTF8.GetString(File.ReadAllBytes(journal)).Split('\0', StringSplitOptions.None);
        Assert.Equal(new[] { Path.GetFullPath(dataDir), "" }, args);
        Assert.False(File.Exists(Path.Combine(dataDir, "x")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dataDir), "x")));
        Assert.Equal(xBefore, File.Exists(Path.Combine(cwd, "x")));

        mouse.Step("close");
        mouse.Click(MousePlayer.Find(panel, "ShareClose").Value);
        mouse.Await("the panel gone and the book back", s => !MousePlayer.Has(s, "SharePanel") && MousePlayer.Scene(s) == "COLLECTION", 10);
    }
}
