using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>
/// What the reminders cost: a close of the real game headless with an empty machine, reminders allowed, through the
/// desktop's notifier with stand-ins for systemctl and notify-send (shell scripts that take their
/// arguments and succeed: the process starts are real, systemd's own work is not), against the same close with no
/// reminders (target: at most 300 ms more); and a minimise: the main thread's frame that hears it and the frames that
/// run while the notifier works (target: each under 33 ms).
/// </summary>
public static class ReminderBench
{
    public static int Run(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            Console.WriteLine("reminders: the desktop's notifier is reached on Linux only");
            return 2;
        }
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 30;
        string root = Path.Combine(Path.GetTempPath(), "mofurin-reminder-bench-" + Guid.NewGuid().ToString("N"));
        string bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "systemctl", "notify-send" })
        {
            string path = Path.Combine(bin, tool);
            File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        try
        {
            var withReminders = new List<double>();
            var without = new List<double>();
            var minimiseFrame = new List<double>();
            var worstFrameWhileWorking = new List<double>();
            var workerTime = new List<double>();
            for (int r = 0; r < rounds + 3; r++)
            {
                bool warm = r >= 3;
                double close = Close(root, bin, r, asked: true, out _, out _, out _);
                double plain = Close(root, bin, r, asked: false, out _, out _, out _);
                Close(root, bin, r, asked: true, out double minimise, out double worst, out double work, minimiseFirst: true);
                if (!warm) continue;
                withReminders.Add(close);
                without.Add(plain);
                minimiseFrame.Add(minimise);
                worstFrameWhileWorking.Add(worst);
                workerTime.Add(work);
            }
            var added = withReminders.Zip(without, (a, b) => a - b).ToList();
            Console.WriteLine($"reminders: {rounds} rounds, an empty machine (four timers), stand-in tools");
            Console.WriteLine($"  close with reminders   median {Median(withReminders):F1} ms, max {withReminders.Max():F1} ms");
            Console.WriteLine($"  close without          median {Median(without):F1} ms, max {without.Max():F1} ms");
            Console.WriteLine($"  added to a close       median {Median(added):F1} ms, max {added.Max():F1} ms (target 300 ms)");
            Console.WriteLine($"  minimise: the frame that hears it  median {Median(minimiseFrame):F2} ms, max {minimiseFrame.Max():F2} ms (target under 33 ms)");
            Console.WriteLine($"  frames while the notifier works    worst {worstFrameWhileWorking.Max():F2} ms");
            Console.WriteLine($"  the notifier's own work after a minimise  median {Median(workerTime):F1} ms, max {workerTime.Max():F1} ms (off the main thread)");
            return added.Max() <= 300 && minimiseFrame.Max() < 33 && worstFrameWhileWorking.Max() < 33 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

    // one game in a data folder of its own: started, past its opening, then closed (after a minimise when asked)
    static double Close(string root, string bin, int round, bool asked, out double minimise, out double worstFrame, out double work, bool minimiseFirst = false)
    {
        string data = Path.Combine(root, "data-" + round + (asked ? "-a" : "-n") + (minimiseFirst ? "-m" : ""));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, ReminderFile.FileName), "{\"answer\": \"allowed\"}");
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("FLAGFIRSTBONUS", 0);
        settings.SetInt("NUMOFCAPSULE", 0);
        settings.SetInt("FLAGNOTIFICATION", asked ? 1 : 0);
        var host = new GameHost(settings: settings, start: false);
        using var notifier = new DesktopNotifications(data, host.clock, new ListLog(), bin + ":/usr/bin:/bin", unitFolder: Path.Combine(data, "units"));
        host.services.notifications = notifier;
        host.app.Start();
        host.Seconds(6f);
        minimise = worstFrame = work = 0;
        if (minimiseFirst)
        {
            var t = Stopwatch.StartNew();
            host.Minimise();
            host.Frames(1);
            minimise = t.Elapsed.TotalMilliseconds;
            // the frames that run on while the notifier makes the timers
            while (!notifier.WaitIdle(TimeSpan.Zero))
            {
                var f = Stopwatch.StartNew();
                host.Frames(1);
                worstFrame = Math.Max(worstFrame, f.Elapsed.TotalMilliseconds);
            }
            work = t.Elapsed.TotalMilliseconds;
            host.Restore();
            host.Frames(1);
        }
        var c = Stopwatch.StartNew();
        host.Quit();
        notifier.WaitIdle(Desktop.Program.NotifierWaitAtQuit);
        return c.Elapsed.TotalMilliseconds;
    }
}
