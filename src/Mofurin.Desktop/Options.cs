using System;
using System.Globalization;

namespace Mofurin.Desktop;

/// <summary>The command line.</summary>
public sealed class Options
{
    public string dataDir;
    public bool headless;
    public int frames = -1;
    public bool help;
    public string inspectFile;
    public string screenshotFile;
    public int soundCheckFrame = -1;
    public int width = 540, height = 960;
    public bool fullscreen;
    public bool reportStartup;
    public bool debugLog;
    public string artSheet;
    public string writeIcons;
    public string makerPage, reviewPage, downloadPage;
    /// <summary>The address of the icon list of the maker's other games; empty: no list is fetched.</summary>
    public string iconList = "";
    /// <summary>The house ad network fails every load: no banner, no rectangle, no video.</summary>
    public bool adsFail;
    public string error;

    public const string Usage =
@"もふりんガチャ — a capsule-toy collection game

usage: mofurin-gacha [options]

  --data-dir DIR   keep the saved game (prefs.json), the log and screenshots in DIR
                   (default: the per-user data folder)
  --headless       run without a window and without sound
  --frames N       run N frames, then quit as the game quits (save and flush)
  --inspect FILE   after every frame replace FILE with a JSON snapshot of the objects on screen
  --screenshot FILE  save the last frame presented (with --frames) as a PNG file
  --size WxH       open the window at this size in pixels (default 540x960)
  --fullscreen     start in fullscreen (F11 switches)
  --debug-log      show the developer log over the stage
  --sound-check N  play a short test tone at frame N
  --report-startup print ""first-frame"" on stdout when the first frame is presented
  --maker-page URL     the page the promotion button opens (an http or https address)
  --review-page URL    the review page the review dialog offers (default: none, no button)
  --download-page URL  the download page named in a share's text
  --art-sheet DIR  write every picture (PNG), contact sheets and every sound (WAV) into DIR
  --write-icons DIR  write the game's icon at 16 to 512 pixels into the icon theme folder DIR
  --icon-list URL  fetch the promotion icons' list from this http(s) address
                   (default: none, and no icon is fetched)
  --ads fill|fail  the house ads: filled a second after each load (the default), or every load
                   failing (no banner, no rectangles, no video to offer)
  --help           show this help";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length && o.error == null; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help": case "-h": o.help = true; break;
                case "--headless": o.headless = true; break;
                case "--data-dir":
                    if (!TryPath(args, i, out string dataDirValue)) o.error = "--data-dir needs a folder";
                    else { o.dataDir = dataDirValue; i++; }
                    break;
                case "--art-sheet":
                    if (!TryPath(args, i, out string artSheetValue)) o.error = "--art-sheet needs a folder";
                    else { o.artSheet = artSheetValue; i++; }
                    break;
                case "--write-icons":
                    if (!TryPath(args, i, out string iconsValue)) o.error = "--write-icons needs a folder";
                    else { o.writeIcons = iconsValue; i++; }
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                        o.error = "--frames needs a whole number of frames";
                    else { o.frames = n; i++; }
                    break;
                case "--inspect":
                    if (!TryPath(args, i, out string inspectFileValue)) o.error = "--inspect needs a file";
                    else { o.inspectFile = inspectFileValue; i++; }
                    break;
                case "--screenshot":
                    if (!TryPath(args, i, out string screenshotFileValue)) o.error = "--screenshot needs a file";
                    else { o.screenshotFile = screenshotFileValue; i++; }
                    break;
                case "--maker-page":
                case "--review-page":
                case "--download-page":
                    if (i + 1 >= args.Length || !Mofurin.Engine.Platform.OpenerRules.IsWebAddress(args[i + 1]))
                        o.error = a + " needs one absolute http or https address (for example https://example.com/page)";
                    else
                    {
                        if (a == "--maker-page") o.makerPage = args[i + 1];
                        else if (a == "--review-page") o.reviewPage = args[i + 1];
                        else o.downloadPage = args[i + 1];
                        i++;
                    }
                    break;
                case "--icon-list":
                    if (i + 1 >= args.Length || !Engine.Platform.OpenerRules.IsWebAddress(args[i + 1]))
                        o.error = "--icon-list needs one absolute http or https address (for example https://example.com/icons.txt)";
                    else { o.iconList = args[i + 1]; i++; }
                    break;
                case "--ads":
                    if (i + 1 < args.Length && args[i + 1] == "fail") { o.adsFail = true; i++; }
                    else if (i + 1 < args.Length && args[i + 1] == "fill") { o.adsFail = false; i++; }
                    else o.error = "--ads needs fill or fail";
                    break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--report-startup": o.reportStartup = true; break;
                case "--debug-log": o.debugLog = true; break;
                case "--size":
                    if (i + 1 >= args.Length || !TryParseSize(args[i + 1], out o.width, out o.height))
                        o.error = "--size needs WIDTHxHEIGHT in pixels, each from 64 to 16384 (for example 540x960)";
                    else i++;
                    break;
                case "--sound-check":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f))
                        o.error = "--sound-check needs a frame number";
                    else { o.soundCheckFrame = f; i++; }
                    break;
                default: o.error = "unknown option " + a; break;
            }
        }
        return o;
    }

    // a path follows the option: not missing, not empty, not the next option
    static bool TryPath(string[] args, int i, out string path)
    {
        path = i + 1 < args.Length ? args[i + 1] : null;
        return !string.IsNullOrWhiteSpace(path) && !path.StartsWith("--", StringComparison.Ordinal);
    }

    /// <summary>The options that only a window uses, named when given with --headless.</summary>
    public string WindowOnlyOptionsGiven()
    {
        var given = new System.Collections.Generic.List<string>();
        if (inspectFile != null) given.Add("--inspect");
        if (screenshotFile != null) given.Add("--screenshot");
        if (fullscreen) given.Add("--fullscreen");
        if (debugLog) given.Add("--debug-log");
        if (reportStartup) given.Add("--report-startup");
        if (soundCheckFrame >= 0) given.Add("--sound-check");
        if (width != 540 || height != 960) given.Add("--size");
        return given.Count == 0 ? null : string.Join(", ", given);
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = 540; height = 960;
        int x = text.IndexOf('x');
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        width = w; height = h;
        return true;
    }
}
