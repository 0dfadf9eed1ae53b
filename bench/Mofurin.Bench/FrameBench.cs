using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Mofurin.Game.Core;

namespace Mofurin.Bench;

/// <summary>
/// The interval between presented frames and the work of each frame over SECONDS of the game's window (plain build,
/// a played save past the tutorial, so the time is spent on the machine) against the bare MonoGame window, one after
/// the other in each of ROUNDS rounds, both at a fixed step of 30 frames a second with vsync off, as each program's
/// --report-frames prints them. Target: the game's 99th percentile no worse than the bare window's by more than 5 %
/// (the median per-round ratio). Needs an X display (starts Xvfb if none is set). Arguments: seconds (60), rounds (1).
/// </summary>
public static class FrameBench
{
    const double Target = 1.05;

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 ? Whole(args[0], "seconds") : 60;
        int rounds = args.Length > 1 ? Whole(args[1], "rounds") : 1;
        if (seconds <= 0 || rounds <= 0) return 2;
        if (!StartupBench.OpenDisplay("frames", out var display, out var xvfb)) return 2;
        try
        {
            string dir = AppContext.BaseDirectory;
            return Compare(display, Path.Combine(dir, "mofurin-gacha.dll"), Path.Combine(dir, "Mofurin.BareWindow.dll"), seconds, rounds) ? 0 : 1;
        }
        finally
        {
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(2000); }
        }
    }

    /// <summary>Runs both programs ROUNDS times for SECONDS each and prints their figures; true when the target is met.</summary>
    public static bool Compare(string display, string game, string bare, int seconds, int rounds)
    {
        string frames = (seconds * 30).ToString(CultureInfo.InvariantCulture);
        string data = Path.Combine(Path.GetTempPath(), "mofurin-frames-" + Guid.NewGuid().ToString("N"));
        var ratios = new List<double>();
        Console.WriteLine($"frames presented over {seconds} s ({frames} frames at 30 a second, vsync off), plain build, game from a played save:");
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                PlayedSave(data);
                var g = Measure(display, game, "--frames", frames, "--report-frames", "--data-dir", data);
                var b = Measure(display, bare, "--frames", frames, "--report-frames");
                double ratio = g.interval.p99 / b.interval.p99;
                ratios.Add(ratio);
                Console.WriteLine($"  round {round}:");
                Console.WriteLine("    game window: " + g);
                Console.WriteLine("    bare window: " + b);
                Console.WriteLine($"    game's p99 interval against the bare window's: {ratio:F3} x");
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        double r = StartupBench.Quantile(ratios, 0.5);
        string over = rounds > 1 ? $"median of {rounds} rounds {r:F3} x (range {ratios.Min():F3}-{ratios.Max():F3})" : $"{r:F3} x";
        Console.WriteLine($"  game's 99th percentile interval against the bare window's: {over} (target: no worse by more than 5 %, <= {Target:F2})");
        return r <= Target;
    }

    /// <summary>A data folder of a player past the tutorial: the game opens on the machine, not on the first start's opening.</summary>
    internal static void PlayedSave(string data)
    {
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(data)) File.Delete(f);
        int finished = (int)GameControllerScript.TUTORIAL_NAME.TUTORIAL_FINISHED;
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": {finished}, \"NUMOFCOIN\": 10}}");
    }

    /// <summary>One run of a program to its end: the two lines its --report-frames prints at quit.</summary>
    static Frames Measure(string display, string dll, params string[] args)
    {
        using var p = StartupBench.Launch(display, dll, args);
        Figures? interval = null, work = null;
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("frame-interval-ms ")) interval = Figures.Parse(line);
            else if (line.StartsWith("frame-work-ms ")) work = Figures.Parse(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || interval == null || work == null)
            throw new InvalidOperationException(Path.GetFileName(dll) + " printed no frame report (exit " + p.ExitCode + ")");
        return new Frames(interval.Value, work.Value);
    }

    static int Whole(string arg, string what)
    {
        if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Console.WriteLine($"frames: {what} wants a whole number above 0, not '{arg}'");
        return 0;
    }

    readonly record struct Frames(Figures interval, Figures work)
    {
        public override string ToString()
            => $"interval median {interval.median:F2} p99 {interval.p99:F2} worst {interval.worst:F2} ms ({interval.count} intervals); "
               + $"work median {work.median:F2} p99 {work.p99:F2} worst {work.worst:F2} ms";
    }

    /// <summary>"NAME median M p99 P worst W count N", the line both programs print.</summary>
    readonly record struct Figures(double median, double p99, double worst, long count)
    {
        public static Figures Parse(string line)
        {
            var w = line.Split(' ');
            if (w.Length != 9 || w[1] != "median" || w[3] != "p99" || w[5] != "worst" || w[7] != "count")
                throw new FormatException("not a frame report line: " + line);
            var c = CultureInfo.InvariantCulture;
            return new Figures(double.Parse(w[2], c), double.Parse(w[4], c), double.Parse(w[6], c), long.Parse(w[8], c));
        }
    }
}
