using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The desktop's notifier on Linux: each notification is a transient systemd user timer "mofurin-gacha-KIND" that
/// runs notify-send when it is due, so it is shown whether the game runs or not. Every tool is started with an
/// argument list, never through a shell, so no text of a notification can become a command.
/// </summary>
public sealed class SystemdNotifier
{
    public const string UnitPrefix = "mofurin-gacha-";
    /// <summary>The kinds of notification the game sets; cancelling stops the timer of each.</summary>
    public static readonly string[] Kinds = { "week1", "week2", "month1", "restock" };
    public const string AppName = "もふりんガチャ";
    /// <summary>How long one tool may take before it is given up (a close waits 2 s for them all).</summary>
    public static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(1.5);

    public readonly string systemdRun, systemctl, notifySend;
    readonly ILog log;
    /// <summary>The session bus the game runs with, handed to the timer's notify-send; null when none is set.</summary>
    public string busAddress;

    SystemdNotifier(string systemdRun, string systemctl, string notifySend, ILog log)
    {
        this.systemdRun = systemdRun;
        this.systemctl = systemctl;
        this.notifySend = notifySend;
        this.log = log;
    }

    /// <summary>Finds the three tools on a search path (PATH's form); the reason it cannot deliver, or null.</summary>
    public static SystemdNotifier Find(string searchPath, ILog log, out string missing)
    {
        missing = null;
        if (!OperatingSystem.IsLinux())
        {
            missing = "the desktop's notifier is reached on Linux only";
            return null;
        }
        string run = OnPath("systemd-run", searchPath), ctl = OnPath("systemctl", searchPath), send = OnPath("notify-send", searchPath);
        var absent = new List<string>();
        if (run == null) absent.Add("systemd-run");
        if (ctl == null) absent.Add("systemctl");
        if (send == null) absent.Add("notify-send (Debian and Ubuntu: libnotify-bin)");
        if (absent.Count > 0)
        {
            missing = "no " + string.Join(", no ", absent) + " on PATH";
            return null;
        }
        return new SystemdNotifier(run, ctl, send, log);
    }

    /// <summary>The executable file of this name in the first folder of the search path that holds one, or null.</summary>
    public static string OnPath(string name, string searchPath)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (string dir in searchPath.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;  // a relative folder would depend on where the game was started
            string file = Path.Combine(dir, name);
            try
            {
                if (File.Exists(file) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return file;
            }
            catch (Exception e) when (SaveFiles.IsFileError(e)) { }
        }
        return null;
    }

    /// <summary>Whether the user's systemd answers (it does not in a container or a session without one); the reason when not.</summary>
    public bool Probe(out string missing)
    {
        var r = Run(systemctl, new[] { "--user", "show-environment" });
        missing = r.exit == 0 ? null : "the user's systemd does not answer (systemctl --user: " + r.Said() + ")";
        return r.exit == 0;
    }

    public static string Unit(string kind) => UnitPrefix + kind;

    /// <summary>notify-send's arguments for an entry: app name, icon, category, then the title and the subtitle over the message.</summary>
    public static List<string> NotifySendArguments(ReminderEntry e, string iconPath)
    {
        var args = new List<string> { "--app-name=" + AppName };
        if (iconPath != null) args.Add("--icon=" + iconPath);
        args.Add("--category=" + Mofurin.Game.Core.GameControllerScript.NotificationCategory);
        // what follows is text, never an option, whatever it starts with
        args.Add("--");
        args.Add(e.title);
        args.Add(e.subtitle + "\n" + e.message);
        return args;
    }

    /// <summary>The calendar time systemd fires at: the due time rounded up to its second, in UTC.</summary>
    public static string Calendar(DateTime dueUtc)
        => RoundUp(dueUtc).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    /// <summary>A UTC time rounded up to its whole second.</summary>
    public static DateTime RoundUp(DateTime utc)
    {
        long rest = utc.Ticks % TimeSpan.TicksPerSecond;
        return new DateTime(rest == 0 ? utc.Ticks : utc.Ticks - rest + TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    /// <summary>systemd-run's arguments for the entry's timer.</summary>
    public List<string> TimerArguments(ReminderEntry e, string iconPath)
    {
        var args = new List<string>
        {
            "--user", "--collect", "--quiet",
            "--unit=" + Unit(e.kind),
            "--description=" + AppName + " " + e.kind,
            "--on-calendar=" + Calendar(e.due),
            // to the second rather than systemd's minute, and gone once it has fired, so the name is free again
            "--timer-property=AccuracySec=1s",
            "--timer-property=RemainAfterElapse=no",
        };
        if (!string.IsNullOrEmpty(busAddress)) args.Add("--setenv=DBUS_SESSION_BUS_ADDRESS=" + busAddress);
        args.Add("--");
        args.Add(notifySend);
        args.AddRange(NotifySendArguments(e, iconPath));
        return args;
    }

    /// <summary>Makes the entry's timer; false (said in the log) when systemd refuses it.</summary>
    public bool StartTimer(ReminderEntry e, string iconPath)
    {
        var r = Run(systemdRun, TimerArguments(e, iconPath));
        if (r.exit != 0) log.Log("The reminder " + e.kind + " is kept in notifications.json only: systemd-run refused its timer (" + r.Said() + ")");
        return r.exit == 0;
    }

    /// <summary>Shows the entry now (its delay was over when it was set).</summary>
    public bool ShowNow(ReminderEntry e, string iconPath)
    {
        var r = Run(notifySend, NotifySendArguments(e, iconPath));
        if (r.exit != 0) log.Log("The notification " + e.kind + " could not be shown: notify-send " + r.Said());
        return r.exit == 0;
    }

    /// <summary>Stops the timer of every kind; a timer that is not there is nothing to stop.</summary>
    public void StopAll()
    {
        var args = new List<string> { "--user", "stop" };
        foreach (var k in Kinds) args.Add(Unit(k) + ".timer");
        Run(systemctl, args);
    }

    public readonly struct Result
    {
        public readonly int exit;
        public readonly string error;
        public Result(int exit, string error) { this.exit = exit; this.error = error; }

        /// <summary>What the tool said, on one line.</summary>
        public string Said()
        {
            string line = (error ?? "").Trim().Replace("\n", " ");
            if (line.Length > 200) line = line.Substring(0, 200) + "…";
            return exit < 0 ? line : "exit " + exit.ToString(CultureInfo.InvariantCulture) + (line.Length > 0 ? ": " + line : "");
        }
    }

    /// <summary>Runs a tool with an argument list and waits for it (at most <see cref="ToolLimit"/>); exit -1 when it could not run or did not end.</summary>
    public static Result Run(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException)
        {
            return new Result(-1, Path.GetFileName(program) + " cannot be run: " + e.Message);
        }
        using (p)
        {
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit((int)ToolLimit.TotalMilliseconds))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                return new Result(-1, Path.GetFileName(program) + " did not answer within " + ToolLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            }
            p.WaitForExit();
            output.Wait();
            return new Result(p.ExitCode, error.Result);
        }
    }
}
