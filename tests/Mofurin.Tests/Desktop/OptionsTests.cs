/*
 * Checks the command line at two levels: Options.Parse called directly on argument arrays, and the
 * executable run through ExecutableTests.Run. Parse hands back its outcome in the object it
 * returns, so the tests read three kinds of result from it: filled fields, an error text, or the
 * help flag, which --version sets as well. The names in Every serve both the usage test and the
 * executable test.
 */
using System.Linq;
using Mofurin.Desktop;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class OptionsTests
{
    /// <summary>
    /// Kept by hand: nothing here compares it with the parser, so a new option's usage row goes
    /// untested until its name is added. The last entry also counts by position, because the
    /// executable test fetches it with Last().
    /// </summary>
    static readonly string[] Every =
    {
        "--data-dir", "--headless", "--frames", "--inspect", "--screenshot", "--size", "--fullscreen", "--debug-log", "--sound-check",
        "--report-startup", "--report-frames", "--maker-page", "--review-page", "--download-page", "--art-sheet", "--write-icons",
        "--icon-list", "--ads", "--help", "--version",
    };

    [Fact]
    public void Help_lists_every_option_with_the_name_of_its_value()
    {
        string help = Options.Usage;
        Assert.Contains("mofurin-gacha [options]", help);
        // The two spaces match the indent of a usage row. The help row begins with its short
        // forms, so they are cut out first; otherwise the indented "--help" would not be found.
        foreach (var o in Every) Assert.Contains("  " + o, help.Replace("-?, -h, --help", "  --help"));
        foreach (var value in new[] { "--data-dir <DIR>", "--frames <N>", "--size <WxH>", "--ads <fill|fail>", "--maker-page <URL>" }) Assert.Contains(value, help);
    }

    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        var o = Options.Parse(new[]
        {
            "--data-dir", "d", "--headless", "--frames", "12", "--inspect", "i.json", "--screenshot", "s.png", "--size", "600x800",
            "--fullscreen", "--debug-log", "--sound-check", "4", "--report-startup", "--report-frames", "--maker-page", "https://m.example/",
            "--review-page", "http://r.example/x", "--download-page", "https://d.example/", "--art-sheet", "a", "--write-icons", "w", "--ads", "fail",
        });
        Assert.Null(o.error);
        Assert.False(o.help);
        Assert.Equal(("d", true, 12, "i.json", "s.png"), (o.dataDir, o.headless, o.frames, o.inspectFile, o.screenshotFile));
        Assert.Equal((600, 800, true, true, true, 4), (o.width, o.height, o.sizeGiven, o.fullscreen, o.debugLog, o.soundCheckFrame));
        Assert.Equal((true, true, "https://m.example/", "http://r.example/x", "https://d.example/"), (o.reportStartup, o.reportFrames, o.makerPage, o.reviewPage, o.downloadPage));
        Assert.Equal(("a", "w", true), (o.artSheet, o.writeIcons, o.adsFail));

        var plain = Options.Parse(new string[0]);
        // -1 marks a frame number that was not given. The size has usable defaults instead, so
        // sizeGiven must tell a default from a request.
        Assert.Equal((-1, -1, 540, 960, false, false, false, null), (plain.frames, plain.soundCheckFrame, plain.width, plain.height, plain.sizeGiven, plain.adsFail, plain.reportFrames, plain.error));
        Assert.False(Options.Parse(new[] { "--ads", "fill" }).adsFail);
        // 540x960 is also the default size, yet it is reported: what counts is that the option was
        // given, not that its value differs.
        Assert.Equal("--size", Options.Parse(new[] { "--headless", "--size", "540x960" }).WindowOnlyOptionsGiven());
        // given again, the later value counts
        var again = Options.Parse(new[] { "--data-dir", "one", "--frames", "3", "--data-dir", "two", "--frames", "4" });
        Assert.Equal(("two", 4, null), (again.dataDir, again.frames, again.error));
    }

    /// <summary>
    /// The first string is a fragment of the expected error; the rest become the command line
    /// through params. An option name is not taken as the value of the option before it, so
    /// "--inspect --frames 3" lacks a file. A good first value does not excuse a bad repeat, and a
    /// size has limits at both ends: 10x10 is too small, 16385 too wide.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a whole number of frames", "--frames", "x")]
    [InlineData("--frames needs a whole number of frames", "--frames", "-3")]
    [InlineData("--frames needs a whole number of frames", "--frames")]
    [InlineData("--frames needs a whole number of frames", "--frames", "3", "--frames", "x")]
    [InlineData("'4'", "--frames", "3", "4")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    [InlineData("--inspect needs a file", "--inspect", "--frames", "3")]
    [InlineData("--screenshot needs a file", "--screenshot", "--nope")]
    [InlineData("--art-sheet needs a folder", "--art-sheet")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels", "--size", "10x10")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels", "--size", "540x")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels", "--size", "16385x960")]
    [InlineData("--sound-check needs a frame number", "--sound-check", "soon")]
    [InlineData("--ads needs fill or fail", "--ads", "maybe")]
    [InlineData("--ads needs fill or fail", "--ads")]
    [InlineData("--maker-page needs one absolute http or https address", "--maker-page", "file:///etc/passwd")]
    [InlineData("--review-page needs one absolute http or https address", "--review-page")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("'stray'", "--headless", "stray")]
    public void A_bad_command_line_is_refused_naming_the_option(string expected, params string[] args)
    {
        var o = Options.Parse(args);
        Assert.NotNull(o.error);
        Assert.Contains(expected, o.error);
        Assert.False(o.help);
    }

    /// <summary>
    /// In the last row "--frames x" alone would be an error, but the request for help wins and
    /// error stays null.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("--frames", "x", "--help")]
    public void Help_and_version_are_answered_rather_than_run(params string[] args)
    {
        var o = Options.Parse(args);
        Assert.True(o.help);
        Assert.Null(o.error);
    }

    [Fact]
    public void The_executable_prints_its_version_and_refuses_a_bad_line_with_code_2()
    {
        var (code, stdout, _) = ExecutableTests.Run("--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^\d+\.\d+\.\d+", stdout.Trim());
        var (bad, _, err) = ExecutableTests.Run("--frames", "3", "--frames", "x");
        Assert.Equal(2, bad);
        Assert.StartsWith("mofurin-gacha: --frames needs a whole number of frames", err);
        // Finding an option that was not on the command line shows that the usage text follows the
        // error line.
        Assert.Contains(Every.Last(), err);
    }
}
