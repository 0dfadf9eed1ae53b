/*
 * Checks how the window's size, position and fullscreen state survive between runs, and where a
 * window opens as a result. Most tests put a settings.json or a remembered WindowPlace into a
 * TempDir and read it through DesktopSettings.Load, so the answer comes from disk and not from
 * memory. Failures are provoked with bad text or with DenyingFiles, and the message callback
 * collects what would be reported. The reachability test needs no file, being plain arithmetic
 * over display rectangles.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Desktop;
using Mofurin.Desktop.Platform;
using Mofurin.Desktop.Window;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class DesktopSettingsTests
{
    [Fact]
    public void The_window_kept_at_close_is_read_back_with_the_keys_it_does_not_know_and_an_unchanged_file_is_not_rewritten()
    {
        using var dir = new TempDir();
        // A width without a height does not count as a remembered size, and the keys "future" and
        // "muted" must come through the rewrite below.
        File.WriteAllText(dir.File("settings.json"), "{\"future\": 0.5, \"muted\": true, \"windowWidth\": 1}");
        var a = DesktopSettings.Load(dir.path, null);
        Assert.False(a.HasWindowSize);
        Assert.True(WindowPlacement.Remember(a, new WindowPlace { width = 700, height = 1000, x = -20, y = 40, hasPosition = true, fullscreen = true }));

        var messages = new List<string>();
        var b = DesktopSettings.Load(dir.path, messages.Add);
        Assert.Empty(messages);
        Assert.Equal((700, 1000, -20, 40, true, true), (b.windowWidth, b.windowHeight, b.windowX, b.windowY, b.hasWindowPosition, b.fullscreen));
        using (var doc = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json"))))
        {
            Assert.Equal(0.5, doc.RootElement.GetProperty("future").GetDouble());
            Assert.True(doc.RootElement.GetProperty("muted").GetBoolean());
        }
        var stamp = File.GetLastWriteTimeUtc(dir.File("settings.json"));
        Assert.True(b.Save());
        // b already holds what the file says, so Save reports success without writing. The counter
        // shows this even where file times are too coarse to reveal a rewrite.
        Assert.Equal(0, b.WriteCount);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.File("settings.json")));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
    }

    /// <summary>
    /// The rows are cut-off JSON, a wrong top-level type and two values of the wrong type. In the
    /// last one windowWidth 600 is valid, yet the loaded width is 0: one bad value discards the
    /// whole file, not just its own key.
    /// </summary>
    [Theory]
    [InlineData("{\"windowWidth\": ", "not valid JSON")]
    [InlineData("[540, 960]", "not one JSON object")]
    [InlineData("{\"windowWidth\": \"wide\"}", "\"windowWidth\" is not a whole number")]
    [InlineData("{\"windowWidth\": 600, \"fullscreen\": 1}", "\"fullscreen\" is neither true nor false")]
    public void A_broken_file_is_kept_aside_with_a_message_and_the_window_opens_at_its_default(string text, string problem)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), text);
        var messages = new List<string>();
        var s = DesktopSettings.Load(dir.path, messages.Add);
        Assert.Contains(problem, Assert.Single(messages));
        Assert.Contains("It is kept as " + s.BrokenFileKeptAs, messages[0]);
        Assert.Equal(text, File.ReadAllText(s.BrokenFileKeptAs));
        Assert.Equal((0, 0, false, false), (s.windowWidth, s.windowHeight, s.hasWindowPosition, s.fullscreen));
        // The broken file was moved, not copied, so the next save cannot overwrite the player's
        // text.
        Assert.False(File.Exists(dir.File("settings.json")));
    }

    [Fact]
    public void A_broken_file_that_cannot_be_moved_aside_is_never_written_over_and_a_failed_write_is_said()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), "{oops");
        var messages = new List<string>();
        // With the move denied, the broken text still sits under settings.json, so a save would
        // destroy it; Remember has to return false and leave it alone.
        var s = DesktopSettings.Load(dir.path, messages.Add, new DenyingFiles { denyMoves = true });
        Assert.Contains("cannot be moved aside", Assert.Single(messages));
        Assert.False(WindowPlacement.Remember(s, new WindowPlace { width = 600, height = 900 }));
        Assert.Equal("{oops", File.ReadAllText(dir.File("settings.json")));

        using var other = new TempDir();
        var t = DesktopSettings.Load(other.path, messages.Add, new DenyingFiles { denyWrites = true });
        Assert.False(WindowPlacement.Remember(t, new WindowPlace { width = 600, height = 900 }));
        Assert.Contains("cannot be saved in " + t.FilePath, messages.Last());
        // A refused write must leave neither a settings.json nor a temporary file behind.
        Assert.Empty(Directory.GetFiles(other.path));
    }

    /// <summary>
    /// --size without --fullscreen opens windowed although fullscreen was remembered, while
    /// --fullscreen alone keeps the remembered 700x1000. The position 30,40 holds in all four rows.
    /// </summary>
    [Theory]
    // remembered 700x1000 fullscreen at 30,40; the command line; what the window opens at
    [InlineData(new string[0], 700, 1000, true)]
    [InlineData(new[] { "--size", "600x800" }, 600, 800, false)]
    [InlineData(new[] { "--fullscreen" }, 700, 1000, true)]
    [InlineData(new[] { "--size", "600x800", "--fullscreen" }, 600, 800, true)]
    public void The_command_line_wins_over_the_remembered_window(string[] args, int width, int height, bool fullscreen)
    {
        using var dir = new TempDir();
        var s = DesktopSettings.Load(dir.path, null);
        WindowPlacement.Remember(s, new WindowPlace { width = 700, height = 1000, x = 30, y = 40, hasPosition = true, fullscreen = true });
        var place = WindowPlacement.AtStart(DesktopSettings.Load(dir.path, null), Options.Parse(args));
        Assert.Equal((width, height, fullscreen, true, 30, 40), (place.width, place.height, place.fullscreen, place.hasPosition, place.x, place.y));

        using var fresh = new TempDir();
        var first = WindowPlacement.AtStart(DesktopSettings.Load(fresh.path, null), Options.Parse(new string[0]));
        Assert.Equal((540, 960, false, false), (first.width, first.height, first.fullscreen, first.hasPosition));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(1900, 50, true)]      // on the second display
    [InlineData(-400, 50, true)]      // mostly off the left edge, 140 px still on the first display
    [InlineData(-530, 50, false)]     // only 10 px left to grab
    [InlineData(100, -5, false)]      // its top above every display
    [InlineData(100, 1190, false)]    // below the first display's bottom
    [InlineData(4000, 50, false)]     // a display that is gone
    public void A_remembered_position_is_used_only_where_the_window_can_be_grabbed(int x, int y, bool reachable)
    {
        // Each display is x, y, width, height, so they cover 0 to 1920 and 1920 to 3200 across. At
        // x 1900 the 540 px window has 20 px on the first and 520 on the second. Its height is not
        // passed: vertically the top edge decides, and at y 1190, 10 px above the first display's
        // bottom, it is still refused.
        var displays = new[] { (0, 0, 1920, 1200), (1920, 0, 1280, 1024) };
        Assert.Equal(reachable, WindowPlacement.Reachable(x, y, 540, displays));
    }
}
