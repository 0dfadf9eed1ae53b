using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;

namespace Mofurin.Bench;

/// <summary>
/// What an idle second of the game's window costs the machine: the game on the machine scene of a played save and
/// the bare MonoGame window (one picture filling the window each frame) each run for SECONDS after a settling time,
/// one after the other in each of ROUNDS rounds; the CPU time of each process over those seconds (user and system,
/// every thread, the GL rasteriser's included) from /proc/PID/stat. Target: the game's at most 1.5 times the bare
/// window's (the median per-round ratio). Needs Linux and an X display (starts Xvfb if none is set).
/// </summary>
public static class IdleCpuBench
{
    const double Target = 1.5;
    const int SettleSeconds = 5;  // the game's start (pictures painted and uploaded, code compiled) is not idle

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 20;
        int rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 5;
        string dir = AppContext.BaseDirectory;
        string game = args.Length > 3 ? args[2] : Path.Combine(dir, "mofurin-gacha.dll");
        string bare = args.Length > 3 ? args[3] : Path.Combine(dir, "Mofurin.BareWindow.dll");
        if (!File.Exists("/proc/self/stat")) { Console.WriteLine("idle-cpu: needs /proc (Linux)"); return 2; }
        if (!StartupBench.OpenDisplay("idle-cpu", out var display, out var xvfb)) return 2;
        string data = Path.Combine(Path.GetTempPath(), "mofurin-idlecpu-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"idle-cpu: CPU time over {seconds} s after {SettleSeconds} s to settle, game (machine scene, played save) against the bare window, {rounds} rounds, alternately");
            var ratios = new List<double>();
            var games = new List<double>();
            var bares = new List<double>();
            string frames = int.MaxValue.ToString(CultureInfo.InvariantCulture);  // both run until stopped
            for (int round = 1; round <= rounds; round++)
            {
                FrameBench.PlayedSave(data);
                // which goes first alternates, so neither always meets the machine's busier moments
                double g, b;
                if (round % 2 == 1) { g = CpuSeconds(display, game, seconds, "--data-dir", data); b = CpuSeconds(display, bare, seconds, "--frames", frames); }
                else { b = CpuSeconds(display, bare, seconds, "--frames", frames); g = CpuSeconds(display, game, seconds, "--data-dir", data); }
                games.Add(g); bares.Add(b); ratios.Add(g / b);
                Console.WriteLine($"  round {round}: game {g:F2} s, bare window {b:F2} s of CPU over {seconds} s = {g / b:F2} x");
            }
            double median = StartupBench.Quantile(ratios, 0.5);
            Console.WriteLine($"  game {games.Min():F2}-{games.Max():F2} s, bare window {bares.Min():F2}-{bares.Max():F2} s; "
                              + $"per idle second {StartupBench.Quantile(games, 0.5) / seconds:F3} s against {StartupBench.Quantile(bares, 0.5) / seconds:F3} s");
            Console.WriteLine($"  the game's CPU time against the bare window's: median {median:F2} x (range {ratios.Min():F2}-{ratios.Max():F2}, target <= {Target:F1})");
            return median <= Target ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(2000); }
        }
    }

    /// <summary>Starts the program, lets it settle, and returns the CPU seconds it spends over the next SECONDS.</summary>
    static double CpuSeconds(string display, string dll, int seconds, params string[] args)
    {
        using var p = StartupBench.Launch(display, dll, args);
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        try
        {
            Thread.Sleep(SettleSeconds * 1000);
            double start = ProcessCpu(p.Id);
            Thread.Sleep(seconds * 1000);
            double end = ProcessCpu(p.Id);
            if (p.HasExited) throw new InvalidOperationException(Path.GetFileName(dll) + " ended early (exit " + p.ExitCode + ")");
            return end - start;
        }
        finally
        {
            if (!p.HasExited) { p.Kill(true); p.WaitForExit(5000); }
        }
    }

    /// <summary>utime + stime of a process, every thread of it, in seconds (fields 14 and 15 of /proc/PID/stat).</summary>
    internal static double ProcessCpu(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // the command name in brackets may hold spaces: the fields are counted after its closing bracket
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicks;
    }

    // the kernel's USER_HZ, which /proc counts in; 100 on every Linux the game runs on, read from getconf where it can be
    static readonly long ClockTicks = ReadClockTicks();

    static long ReadClockTicks()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true, UseShellExecute = false });
            string s = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return long.TryParse(s, out long t) && t > 0 ? t : 100;
        }
        catch (System.ComponentModel.Win32Exception) { return 100; }
    }
}
