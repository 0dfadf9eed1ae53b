using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Xunit;

namespace Mofurin.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else a private Xvfb started once
/// for the test run. Without either the tests are skipped with the reason.
/// </summary>
public static class WindowDisplay
{
    static readonly Lazy<(string display, string reason)> shared = new Lazy<(string, string)>(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    static Process xvfb;

    public static string Display => shared.Value.display;
    public static string Unavailable => shared.Value.reason;

    static (string, string) Open()
    {
        if (!OperatingSystem.IsLinux())
            return (null, "window tests run on Linux (X11) only");
        string own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, null);
        string server = Which("Xvfb");
        if (server == null) return (null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth xdotool libgl1-mesa-dri)");
        for (int n = 91; n < 140; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1100x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists("/tmp/.X11-unix/X" + n)) Thread.Sleep(50);
            if (p.HasExited) continue;
            if (!File.Exists("/tmp/.X11-unix/X" + n)) { p.Kill(); continue; }
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (Exception) { } };
            return (":" + n, null);
        }
        return (null, "Xvfb is installed but would not start on any display from :91 to :139");
    }

    // A display is free when nothing holds it; a lock left by a server that was killed (its process gone) is cleared.
    static bool Free(int n)
    {
        string lockFile = "/tmp/.X" + n + "-lock", socket = "/tmp/.X11-unix/X" + n;
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists("/proc/" + pid)) return false;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static string Which(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            string full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a window (and the programs named): skipped, with the reason, where they cannot be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] programs)
    {
        if (WindowDisplay.Unavailable != null) { Skip = WindowDisplay.Unavailable; return; }
        foreach (var p in programs)
            if (WindowDisplay.Which(p) == null) { Skip = p + " is not installed (apt-get install " + p + ")"; return; }
    }
}
