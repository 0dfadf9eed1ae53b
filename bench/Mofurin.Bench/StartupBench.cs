using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;

namespace Mofurin.Bench;

/// <summary>
/// Start to first presented frame of the game's window against a bare MonoGame window of the same size presenting
/// one frame, run alternately; and the game window's peak resident memory over a few seconds of play.
/// Targets: at most 1.5 times the bare window's time, at most 250 MB. Needs an X display (starts Xvfb if none is set).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        Process xvfb = null;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = StartXvfb();
            if (xvfb == null) { Console.WriteLine("startup: no DISPLAY and no Xvfb to start (apt-get install xvfb)"); return 2; }
        }
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, "mofurin-gacha.dll"), bare = Path.Combine(dir, "Mofurin.BareWindow.dll");
        string data = Path.Combine(Path.GetTempPath(), "mofurin-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // one untimed run of each warms the disk cache and writes the first save
            FirstFrame(display, game, "--frames", "1", "--report-startup", "--data-dir", data);
            FirstFrame(display, bare);
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                gameTimes.Add(FirstFrame(display, game, "--frames", "1", "--report-startup", "--data-dir", data));
                bareTimes.Add(FirstFrame(display, bare));
            }
            long peak = PeakResident(display, game, "--frames", "150", "--data-dir", data);

            double g = Median(gameTimes), b = Median(bareTimes), ratio = g / b, mb = peak / (1024.0 * 1024.0);
            Console.WriteLine($"start to first presented frame, median of {rounds} alternate runs:");
            Console.WriteLine($"  game window: {g:F0} ms  ({string.Join(", ", gameTimes.Select(t => t.ToString("F0")))})");
            Console.WriteLine($"  bare window: {b:F0} ms  ({string.Join(", ", bareTimes.Select(t => t.ToString("F0")))})");
            Console.WriteLine($"  ratio: {ratio:F2} (target <= 1.5)");
            Console.WriteLine($"game window peak resident memory over 150 frames: {mb:F1} MB (target <= 250)");
            return ratio <= 1.5 && mb <= 250 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(2000); }
        }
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
    static long PeakResident(string display, string dll, params string[] args)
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

    static Process Launch(string display, string dll, string[] args)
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

    static (Process, string) StartXvfb()
    {
        for (int n = 141; n < 180; n++)
        {
            if (File.Exists("/tmp/.X" + n + "-lock")) continue;
            Process p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1100x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                p = Process.Start(psi);
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
            }
            catch (System.ComponentModel.Win32Exception) { return (null, null); }
            for (int i = 0; i < 200 && !p.HasExited && !File.Exists("/tmp/.X11-unix/X" + n); i++) Thread.Sleep(50);
            if (!p.HasExited && File.Exists("/tmp/.X11-unix/X" + n)) return (p, ":" + n);
        }
        return (null, null);
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
