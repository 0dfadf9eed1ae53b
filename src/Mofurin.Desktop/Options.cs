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
    public string artSheet;
    public string error;

    public const string Usage =
@"もふりんガチャ — a capsule-toy collection game

usage: mofurin-gacha [options]

  --data-dir DIR   keep the saved game (prefs.json), the log and screenshots in DIR
                   (default: the per-user data folder)
  --headless       run without a window and without sound
  --frames N       run N frames, then quit as the game quits (save and flush)
  --art-sheet DIR  write every picture (PNG), contact sheets and every sound (WAV) into DIR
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
                    if (i + 1 >= args.Length) o.error = "--data-dir needs a folder";
                    else o.dataDir = args[++i];
                    break;
                case "--art-sheet":
                    if (i + 1 >= args.Length) o.error = "--art-sheet needs a folder";
                    else o.artSheet = args[++i];
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                        o.error = "--frames needs a whole number of frames";
                    else { o.frames = n; i++; }
                    break;
                default: o.error = "unknown option " + a; break;
            }
        }
        return o;
    }
}
