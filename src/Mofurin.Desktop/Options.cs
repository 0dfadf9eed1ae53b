using System;
using System.Collections.Generic;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.IO;

namespace Mofurin.Desktop;

/// <summary>The command line, read by System.CommandLine: the parsed values, or the first error naming its option.</summary>
public sealed class Options
{
    public string dataDir;
    public bool headless;
    public int frames = -1;
    /// <summary>--help or --version was asked: <see cref="Answer"/> prints it as the ecosystem does.</summary>
    public bool help;
    public string inspectFile;
    public string screenshotFile;
    public int soundCheckFrame = -1;
    public int width = DefaultWidth, height = DefaultHeight;
    /// <summary>--size was given: it wins over the size the window had last time.</summary>
    public bool sizeGiven;
    public bool fullscreen;
    public bool reportStartup;
    /// <summary>Print the frame intervals and the work per frame at quit.</summary>
    public bool reportFrames;
    public bool debugLog;
    public string artSheet;
    public string writeIcons;
    public string makerPage, reviewPage, downloadPage;
    /// <summary>The address of the icon list of the maker's other games; empty: no list is fetched.</summary>
    public string iconList = "";
    /// <summary>The house ad network fails every load: no banner, no rectangle, no video.</summary>
    public bool adsFail;
    public string error;

    public const int DefaultWidth = 540, DefaultHeight = 960;

    ParseResult parsed;

    /// <summary>The help as --help prints it (usage and every option).</summary>
    public static string Usage
    {
        get
        {
            var command = new Line().command;
            var text = new StringWriter();
            var result = command.Parse(new[] { "--help" });
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Prints what --help or --version asked for on stdout; the process exit code.</summary>
    public int Answer() => parsed.Invoke();

    public static Options Parse(string[] args)
    {
        var line = new Line();
        var result = line.command.Parse(args);
        var o = new Options { parsed = result };
        if (result.Action != null && (result.Action == line.help.Action || result.Action == line.version.Action))
        {
            o.help = true;
            return o;
        }
        if (result.Errors.Count > 0)
        {
            o.error = line.Explain(result.Errors);
            return o;
        }
        o.dataDir = result.GetValue(line.dataDir);
        o.headless = result.GetValue(line.headless);
        o.frames = result.GetResult(line.frames) != null ? result.GetValue(line.frames) : -1;
        o.inspectFile = result.GetValue(line.inspect);
        o.screenshotFile = result.GetValue(line.screenshot);
        if (result.GetResult(line.size) != null)
        {
            (o.width, o.height) = result.GetValue(line.size);
            o.sizeGiven = true;
        }
        o.fullscreen = result.GetValue(line.fullscreen);
        o.debugLog = result.GetValue(line.debugLog);
        o.soundCheckFrame = result.GetResult(line.soundCheck) != null ? result.GetValue(line.soundCheck) : -1;
        o.reportStartup = result.GetValue(line.reportStartup);
        o.reportFrames = result.GetValue(line.reportFrames);
        o.makerPage = result.GetValue(line.makerPage);
        o.reviewPage = result.GetValue(line.reviewPage);
        o.downloadPage = result.GetValue(line.downloadPage);
        o.artSheet = result.GetValue(line.artSheet);
        o.writeIcons = result.GetValue(line.writeIcons);
        o.iconList = result.GetValue(line.iconList) ?? "";
        o.adsFail = result.GetValue(line.ads) == "fail";
        return o;
    }

    /// <summary>
    /// Whether this command line may open the window, read before it is parsed: not when it asks for no window
    /// (--headless), for the help or version, or for pictures written to a folder.
    /// </summary>
    public static bool MayAskForWindow(string[] args)
    {
        foreach (string a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "--version" || a.StartsWith("--art-sheet", StringComparison.Ordinal)
                || a.StartsWith("--write-icons", StringComparison.Ordinal))
                return false;
        return true;
    }

    /// <summary>The options that only a window uses, named when given with --headless.</summary>
    public string WindowOnlyOptionsGiven()
    {
        var given = new List<string>();
        if (inspectFile != null) given.Add("--inspect");
        if (screenshotFile != null) given.Add("--screenshot");
        if (fullscreen) given.Add("--fullscreen");
        if (debugLog) given.Add("--debug-log");
        if (reportStartup) given.Add("--report-startup");
        if (reportFrames) given.Add("--report-frames");
        if (soundCheckFrame >= 0) given.Add("--sound-check");
        if (sizeGiven) given.Add("--size");
        return given.Count == 0 ? null : string.Join(", ", given);
    }

    /// <summary>The options, each with its check and the message that names it when its value is missing or wrong.</summary>
    sealed class Line
    {
        // named, not a RootCommand: the usage says the game's name whichever process reads it
        public readonly Command command = new Command("mofurin-gacha", "もふりんガチャ — a capsule-toy collection game");
        readonly Dictionary<Option, string> needs = new Dictionary<Option, string>();
        public readonly System.CommandLine.Help.HelpOption help = new System.CommandLine.Help.HelpOption();
        public readonly VersionOption version = new VersionOption();

        public readonly Option<string> dataDir, inspect, screenshot, makerPage, reviewPage, downloadPage, artSheet, writeIcons, iconList, ads;
        public readonly Option<bool> headless, fullscreen, debugLog, reportStartup, reportFrames;
        public readonly Option<int> frames, soundCheck;
        public readonly Option<(int, int)> size;

        public Line()
        {
            dataDir = Path("--data-dir", "DIR", "a folder", "keep the saved game (prefs.json), the window's settings (settings.json), the log and screenshots in DIR (default: the per-user data folder)");
            headless = Flag("--headless", "run without a window and without sound");
            frames = Whole("--frames", "N", "a whole number of frames", "run N frames, then quit as the game quits (save and flush)");
            inspect = Path("--inspect", "FILE", "a file", "after every frame replace FILE with a JSON snapshot of the objects on screen");
            screenshot = Path("--screenshot", "FILE", "a file", "save the last frame presented (with --frames) as a PNG file");
            const string sizeNeeds = "--size needs WIDTHxHEIGHT in pixels, each from 64 to 16384 (for example 540x960)";
            size = new Option<(int, int)>("--size")
            {
                HelpName = "WxH",
                Description = "open the window at this size in pixels (default 540x960, or the size it had when it last closed)",
                CustomParser = r => Last(r, t => TryParseSize(t, out _, out _), sizeNeeds) is string t && TryParseSize(t, out int w, out int h) ? (w, h) : default,
            };
            Add(size, sizeNeeds);
            fullscreen = Flag("--fullscreen", "start in fullscreen (F11 switches; default: as the window was when it last closed)");
            debugLog = Flag("--debug-log", "show the developer log over the stage");
            soundCheck = Whole("--sound-check", "N", "a frame number", "play a short test tone at frame N");
            reportStartup = Flag("--report-startup", "print \"first-frame\" on stdout when the first frame is presented");
            reportFrames = Flag("--report-frames", "at quit print on stdout the median, 99th percentile and worst interval between presented frames and work per frame, in ms");
            makerPage = Web("--maker-page", "URL", "(for example https://example.com/page)", "the page the promotion button opens (default: none, and it opens the about panel)");
            reviewPage = Web("--review-page", "URL", "(for example https://example.com/page)", "the review page the review dialog offers (default: none, no button)");
            downloadPage = Web("--download-page", "URL", "(for example https://example.com/page)", "the download page named in a share's text (default: none, and no download line)");
            artSheet = Path("--art-sheet", "DIR", "a folder", "write every picture (PNG), contact sheets and every sound (WAV) into DIR");
            writeIcons = Path("--write-icons", "DIR", "a folder", "write the game's icon at 16 to 512 pixels into the icon theme folder DIR");
            iconList = Web("--icon-list", "URL", "(for example https://example.com/icons.txt)", "fetch the promotion icons' list from this http(s) address (default: none, and no icon is fetched)");
            const string adsNeeds = "--ads needs fill or fail";
            ads = new Option<string>("--ads")
            {
                HelpName = "fill|fail",
                Description = "the house ads: filled a second after each load (the default), or every load failing (no banner, no rectangles, no video to offer)",
                CustomParser = r => Last(r, t => t == "fill" || t == "fail", adsNeeds),
            };
            Add(ads, adsNeeds);
            command.Options.Add(help);
            command.Options.Add(version);
        }

        void Add(Option option, string needsMessage)
        {
            // a value option given again takes the later value, each one checked; one word after the option, not more
            if (needsMessage != null) { option.Arity = ArgumentArity.OneOrMore; option.AllowMultipleArgumentsPerToken = false; }
            command.Options.Add(option);
            if (needsMessage != null) needs[option] = needsMessage;
        }

        // the last value given when every value given passes the check; else the option's message and null
        static string Last(ArgumentResult r, Func<string, bool> ok, string message)
        {
            bool good = r.Tokens.Count > 0;
            foreach (var t in r.Tokens) good &= ok(t.Value);
            if (good) return r.Tokens[r.Tokens.Count - 1].Value;
            r.AddError(message);
            return null;
        }

        Option<bool> Flag(string name, string description)
        {
            var o = new Option<bool>(name) { Description = description };
            Add(o, null);
            return o;
        }

        // a path follows the option: not missing, not empty, not the next option
        Option<string> Path(string name, string helpName, string what, string description)
        {
            string message = name + " needs " + what;
            var o = new Option<string>(name)
            {
                HelpName = helpName,
                Description = description,
                CustomParser = r => Last(r, t => !string.IsNullOrWhiteSpace(t) && !t.StartsWith("--", StringComparison.Ordinal), message),
            };
            Add(o, message);
            return o;
        }

        Option<int> Whole(string name, string helpName, string what, string description)
        {
            string message = name + " needs " + what;
            var o = new Option<int>(name)
            {
                HelpName = helpName,
                Description = description,
                CustomParser = r => Last(r, t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _), message) is string t
                    ? int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture) : 0,
            };
            Add(o, message);
            return o;
        }

        Option<string> Web(string name, string helpName, string example, string description)
        {
            string message = name + " needs one absolute http or https address " + example;
            var o = new Option<string>(name)
            {
                HelpName = helpName,
                Description = description,
                CustomParser = r => Last(r, Engine.Platform.OpenerRules.IsWebAddress, message),
            };
            Add(o, message);
            return o;
        }

        /// <summary>
        /// One line for the first thing wrong: what an option of ours needs when its value is missing or wrong (before
        /// the stray words such a value leaves behind), else the parser's own message, which names the word.
        /// </summary>
        public string Explain(IReadOnlyList<ParseError> errors)
        {
            foreach (var e in errors)
            {
                var option = e.SymbolResult switch
                {
                    OptionResult or => or.Option,
                    ArgumentResult ar when ar.Parent is OptionResult parent => parent.Option,
                    _ => null,
                };
                if (option != null && needs.TryGetValue(option, out string message)) return message;
            }
            return errors[0].Message;
        }
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = DefaultWidth; height = DefaultHeight;
        int x = text.IndexOf('x');
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        width = w; height = h;
        return true;
    }
}
