using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading;

namespace Mofurin.Bench;

/// <summary>
/// Start to first presented frame of the game's window against a bare MonoGame window of the same size drawing one
/// sprite, run alternately, for the plain build and for both published ahead-of-time compiled (ReadyToRun, as ./play
/// publishes); the first frame shown against the tenth (whole, not cut); peak resident memory after 30 s of each; and
/// the frames case's intervals over as many seconds. Targets: the median per-round ratio at most 1.25, the game's
/// peak memory at most 1.5 times the bare window's, the game's 99th percentile interval at most 1.05 times the bare's.
/// Needs an X display (starts Xvfb if none is set). Arguments: rounds (15), seconds of the memory and frame runs (30).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 15;
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 30;
        if (!OpenDisplay("startup", out var display, out var xvfb)) return 2;
        string dir = AppContext.BaseDirectory;
        string data = Path.Combine(Path.GetTempPath(), "mofurin-startup-" + Guid.NewGuid().ToString("N"));
        string published = Path.Combine(Path.GetTempPath(), "mofurin-startup-r2r-" + Guid.NewGuid().ToString("N"));
        try
        {
            bool ok = true;
            var plain = (game: Path.Combine(dir, "mofurin-gacha.dll"), bare: Path.Combine(dir, "Mofurin.BareWindow.dll"));
            // the plain build compiles the game's code as it starts; it is shown beside the published one, which `./play` plays
            Ratio("plain build", display, plain.game, plain.bare, data, rounds, isTarget: false);

            string root = RepositoryRoot(dir);
            if (root == null) { Console.WriteLine("published build: not measured (no repository above " + dir + ")"); ok = false; }
            else
            {
                Publish(Path.Combine(root, "src", "Mofurin.Desktop"), Path.Combine(published, "game"));
                Publish(Path.Combine(root, "bench", "Mofurin.BareWindow"), Path.Combine(published, "bare"));
                ok &= Ratio("published, ReadyToRun", display, Path.Combine(published, "game", "mofurin-gacha.dll"), Path.Combine(published, "bare", "Mofurin.BareWindow.dll"), data, rounds, isTarget: true);
            }

            ok &= FirstFrameWhole(display, plain.game, data);

            int frames = seconds * 30;
            // a played save: the seconds are spent on the machine, not in the first start's prologue
            string played = Path.Combine(data, "played");
            FrameBench.PlayedSave(played);
            long gamePeak = PeakResident(display, plain.game, "--frames", frames.ToString(), "--data-dir", played);
            long barePeak = PeakResident(display, plain.bare, "--frames", frames.ToString());
            double gm = gamePeak / (1024.0 * 1024.0), bm = barePeak / (1024.0 * 1024.0);
            Console.WriteLine($"peak resident memory after {seconds} s on the machine (plain build): game {gm:F1} MB, bare window {bm:F1} MB, {gm / bm:F2} x (target <= 1.5)");
            ok &= gm / bm <= 1.5;
            ok &= SceneTour.Measure(display, plain.game, plain.bare, seconds);
            ok &= FrameBench.Compare(display, plain.game, plain.bare, seconds, rounds: 1);
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
            try { if (Directory.Exists(published)) Directory.Delete(published, true); } catch (IOException) { }
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(2000); }
        }
    }

    /// <summary>Alternate rounds of game and bare window; prints the median and interquartile range of the per-round ratio.</summary>
    static bool Ratio(string build, string display, string game, string bare, string data, int rounds, bool isTarget)
    {
        // one untimed run of each warms the disk cache and writes the first save
        FirstFrame(display, game, "--frames", "1", "--report-startup", "--data-dir", data);
        FirstFrame(display, bare);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            gameTimes.Add(FirstFrame(display, game, "--frames", "1", "--report-startup", "--data-dir", data));
            bareTimes.Add(FirstFrame(display, bare));
            ratios.Add(gameTimes[i] / bareTimes[i]);
        }
        double r = Quantile(ratios, 0.5);
        Console.WriteLine($"{build}: start to first presented frame, {rounds} alternate rounds:");
        Console.WriteLine($"  game window: median {Quantile(gameTimes, 0.5):F0} ms  ({string.Join(", ", gameTimes.Select(t => t.ToString("F0")))})");
        Console.WriteLine($"  bare window: median {Quantile(bareTimes, 0.5):F0} ms  ({string.Join(", ", bareTimes.Select(t => t.ToString("F0")))})");
        Console.WriteLine($"  per-round ratio: median {r:F2}, IQR {Quantile(ratios, 0.25):F2}-{Quantile(ratios, 0.75):F2} " + (isTarget ? "(target <= 1.25)" : "(for comparison: ./play starts the published build)"));
        return r <= 1.25;
    }

    /// <summary>
    /// The first frame shown against the tenth: a frame drawn into a buffer still of the window's first size leaves
    /// rows of pure black at the top; the prologue fades in, so the two are compared by that, not pixel for pixel.
    /// </summary>
    static bool FirstFrameWhole(string display, string game, string data)
    {
        string first = Path.Combine(data, "frame1.png"), tenth = Path.Combine(data, "frame10.png");
        FirstFrame(display, game, "--frames", "1", "--report-startup", "--data-dir", data, "--screenshot", first);
        FirstFrame(display, game, "--frames", "10", "--report-startup", "--data-dir", data, "--screenshot", tenth);
        double black1 = BlackTopRows(first), black10 = BlackTopRows(tenth);
        Console.WriteLine($"first frame against the tenth: rows of pure black in the top half {black1:P1} against {black10:P1} (target: no more than the tenth's)");
        return black1 <= black10;
    }

    /// <summary>The share of the top half's rows that are wholly black (0, 0, 0).</summary>
    static double BlackTopRows(string png)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        if (bitmap == null) throw new InvalidOperationException("no screenshot at " + png);
        int half = bitmap.Height / 2, black = 0;
        for (int y = 0; y < half; y++)
        {
            bool all = true;
            for (int x = 0; x < bitmap.Width && all; x++)
            {
                var c = bitmap.GetPixel(x, y);
                all = c.Red == 0 && c.Green == 0 && c.Blue == 0;
            }
            if (all) black++;
        }
        return (double)black / half;
    }

    static string RepositoryRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mofurin.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Publishes a project as ./play does: Release, framework-dependent, ReadyToRun.</summary>
    static void Publish(string project, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                     "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "quiet" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("publishing " + project + " failed: " + said);
    }

    /// <summary>Milliseconds from starting the program to its "first-frame" line.</summary>
    static double FirstFrame(string display, string dll, params string[] args)
    {
        using var p = Launch(display, dll, args);
        var clock = Stopwatch.StartNew();
        string line;
        double at = -1;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line == "first-frame" && at < 0) at = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (at < 0) throw new InvalidOperationException(Path.GetFileName(dll) + " presented no frame (exit " + p.ExitCode + ")");
        return at;
    }

    /// <summary>The most resident memory the process held (VmHWM), read until it quits.</summary>
    internal static long PeakResident(string display, string dll, params string[] args)
    {
        using var p = Launch(display, dll, args);
        long peak = 0;
        string status = "/proc/" + p.Id + "/status";
        while (!p.HasExited)
        {
            try
            {
                foreach (var l in File.ReadLines(status))
                    if (l.StartsWith("VmHWM:")) peak = Math.Max(peak, long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024);
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        p.WaitForExit();
        return peak;
    }

    /// <summary>The X display to run windows on: DISPLAY, or an Xvfb started here (to kill when done); false, said, when there is neither.</summary>
    internal static bool OpenDisplay(string bench, out string display, out Process xvfb)
    {
        xvfb = null;
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return true;
        (xvfb, display) = StartXvfb();
        if (xvfb == null) Console.WriteLine(bench + ": no DISPLAY and no Xvfb to start (apt-get install xvfb)");
        return xvfb != null;
    }

    internal static Process Launch(string display, string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    // Xvfb picks a free display itself and writes its number when it is ready: benchmarks side by side never share one
    internal static (Process, string) StartXvfb()
    {
        Process p;
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1100x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            p = Process.Start(psi);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
        }
        catch (System.ComponentModel.Win32Exception) { return (null, null); }
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result?.Trim(), out int n)) return (p, ":" + n);
        if (!p.HasExited) p.Kill();
        return (null, null);
    }

    /// <summary>The q-quantile by linear interpolation between the closest ranks.</summary>
    internal static double Quantile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToList();
        double at = q * (s.Count - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(s.Count - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }
}
