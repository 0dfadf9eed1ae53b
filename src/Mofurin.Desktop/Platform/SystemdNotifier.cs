using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The desktop's notifier on Linux: each notification is a persistent systemd user timer "mofurin-gacha-KIND", a
/// .timer and a .service unit file in the user's unit folder, whose service runs notify-send when it is due. The timer
/// is enabled, so it survives a logout and a reboot, and a time missed while the computer was off fires at the next
/// login. Every tool is started with an argument list, never through a shell, and every text written into a unit is
/// quoted and escaped, so no text of a notification nor any path can become a command or a specifier.
/// </summary>
public sealed class SystemdNotifier
{
    public const string UnitPrefix = "mofurin-gacha-";
    /// <summary>The kinds of notification the game sets; cancelling removes the timer of each.</summary>
    public static readonly string[] Kinds = { "week1", "week2", "month1", "restock" };
    public const string AppName = "もふりんガチャ";
    /// <summary>How long one tool may take before it is given up (a close waits 2 s for them all).</summary>
    public static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(1.5);

    public readonly string systemctl, notifySend, unitFolder;
    readonly ILog log;
    readonly SaveFiles files;
    // the timers whose unit files were written since the last commit: enabled and started together
    readonly List<string> written = new List<string>();
    bool changed, stoppedTransient;

    SystemdNotifier(string systemctl, string notifySend, string unitFolder, ILog log, SaveFiles files)
    {
        this.systemctl = systemctl;
        this.notifySend = notifySend;
        this.unitFolder = unitFolder;
        this.log = log;
        this.files = files;
    }

    /// <summary>The user's own unit folder: ${XDG_CONFIG_HOME:-~/.config}/systemd/user; null without a home folder.</summary>
    public static string DefaultUnitFolder()
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // the variable counts only as an absolute path, as the XDG rules say
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>Finds the two tools on a search path (PATH's form); the reason it cannot deliver, or null.</summary>
    public static SystemdNotifier Find(string searchPath, string unitFolder, ILog log, SaveFiles files, out string missing)
    {
        missing = null;
        if (!OperatingSystem.IsLinux())
        {
            missing = "the desktop's notifier is reached on Linux only";
            return null;
        }
        if (unitFolder == null)
        {
            missing = "there is no home folder to keep the timers' unit files in";
            return null;
        }
        string ctl = OnPath("systemctl", searchPath), send = OnPath("notify-send", searchPath);
        var absent = new List<string>();
        if (ctl == null) absent.Add("systemctl");
        if (send == null) absent.Add("notify-send (Debian and Ubuntu: libnotify-bin)");
        if (absent.Count > 0)
        {
            missing = "no " + string.Join(", no ", absent) + " on PATH";
            return null;
        }
        return new SystemdNotifier(ctl, send, unitFolder, log, files);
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
    public string TimerPath(string kind) => Path.Combine(unitFolder, Unit(kind) + ".timer");
    public string ServicePath(string kind) => Path.Combine(unitFolder, Unit(kind) + ".service");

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

    /// <summary>The entry's .timer unit: once, at its due time in UTC, and at the next login when the computer was off then.</summary>
    public static string TimerUnit(ReminderEntry e) =>
        "[Unit]\n" +
        "Description=" + Specifiers(AppName + " " + e.kind) + "\n" +
        "\n" +
        "[Timer]\n" +
        "OnCalendar=" + Calendar(e.due) + "\n" +
        "Persistent=true\n" +
        // to the second rather than systemd's minute
        "AccuracySec=1s\n" +
        "\n" +
        "[Install]\n" +
        "WantedBy=timers.target\n";

    /// <summary>The entry's .service unit: notify-send with the notification, once.</summary>
    public string ServiceUnit(ReminderEntry e, string iconPath)
    {
        var line = new StringBuilder("ExecStart=").Append(Quoted(notifySend));
        foreach (string a in NotifySendArguments(e, iconPath)) line.Append(' ').Append(Quoted(a));
        return "[Unit]\n" +
               "Description=" + Specifiers(AppName + " " + e.kind) + "\n" +
               "\n" +
               "[Service]\n" +
               "Type=oneshot\n" +
               line + "\n";
    }

    // a text where systemd reads specifiers: each % doubled
    static string Specifiers(string text) => text.Replace("%", "%%");

    /// <summary>
    /// One argument of a command line in a unit file: in double quotes (so a lone ; never parts two commands), with C
    /// escapes, and % and $ doubled so systemd substitutes nothing.
    /// </summary>
    public static string Quoted(string arg)
    {
        var b = new StringBuilder("\"");
        foreach (char ch in arg)
        {
            switch (ch)
            {
                case '\\': b.Append("\\\\"); break;
                case '"': b.Append("\\\""); break;
                case '\n': b.Append("\\n"); break;
                case '\t': b.Append("\\t"); break;
                case '%': b.Append("%%"); break;
                case '$': b.Append("$$"); break;
                default:
                    if (ch < ' ' || ch == '\x7f') b.Append("\\x").Append(((int)ch).ToString("x2", CultureInfo.InvariantCulture));
                    else b.Append(ch);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>Writes the entry's two unit files; its timer is enabled and started by the next <see cref="Commit"/>. False (said in the log) when they cannot be written.</summary>
    public bool WriteTimer(ReminderEntry e, string iconPath)
    {
        try
        {
            files.CreateFolder(unitFolder);
            // the service first: a timer is never there without the service it starts
            ReminderFile.Write(ServicePath(e.kind), Encoding.UTF8.GetBytes(ServiceUnit(e, iconPath)), files);
            ReminderFile.Write(TimerPath(e.kind), Encoding.UTF8.GetBytes(TimerUnit(e)), files);
        }
        catch (Exception x) when (SaveFiles.IsFileError(x))
        {
            log.Log("The reminder " + e.kind + " is kept in notifications.json only: its timer cannot be written in " + unitFolder + " (" + SaveFiles.Reason(x) + ")");
            RemoveFiles(e.kind);
            return false;
        }
        if (!written.Contains(e.kind)) written.Add(e.kind);
        changed = true;
        return true;
    }

    /// <summary>systemd reads the unit files written and removed since the last commit, then enables and starts the new timers; the kinds it refused, or none.</summary>
    public List<string> Commit()
    {
        var refused = new List<string>();
        if (!changed) return refused;
        changed = false;
        var reload = Run(systemctl, new[] { "--user", "daemon-reload" });
        if (reload.exit != 0) log.Log("systemctl --user daemon-reload failed (" + reload.Said() + ")");
        if (written.Count == 0) return refused;
        var args = new List<string> { "--user", "enable", "--now" };
        foreach (var k in written) args.Add(Unit(k) + ".timer");
        var r = Run(systemctl, args);
        if (r.exit != 0)
        {
            log.Log("The reminders " + string.Join(", ", written) + " are kept in notifications.json only: systemctl refused their timers (" + r.Said() + ")");
            refused.AddRange(written);
            // what systemd would not start is not left behind
            Disable(written);
            foreach (var k in written) RemoveFiles(k);
            Run(systemctl, new[] { "--user", "daemon-reload" });
        }
        written.Clear();
        return refused;
    }

    /// <summary>Shows the entry now (its delay was over when it was set).</summary>
    public bool ShowNow(ReminderEntry e, string iconPath)
    {
        var args = NotifySendArguments(e, iconPath);
        var r = Run(notifySend, args);
        if (r.exit != 0) log.Log("The notification " + e.kind + " could not be shown: notify-send " + r.Said());
        return r.exit == 0;
    }

    /// <summary>Stops, disables and removes the timer of every kind that has one; nothing else in the unit folder is touched.</summary>
    public void RemoveAll()
    {
        written.Clear();
        // an earlier edition's transient timers of these names, gone at the next logout anyway, are stopped once a run
        if (!stoppedTransient)
        {
            stoppedTransient = true;
            var stop = new List<string> { "--user", "stop" };
            foreach (var k in Kinds) stop.Add(Unit(k) + ".timer");
            Run(systemctl, stop);
        }
        var present = new List<string>();
        foreach (var k in Kinds)
            if (files.Exists(TimerPath(k)) || files.Exists(ServicePath(k))) present.Add(k);
        if (present.Count == 0) return;
        Disable(present);
        foreach (var k in present) RemoveFiles(k);
        changed = true;
    }

    void Disable(List<string> kinds)
    {
        var args = new List<string> { "--user", "disable", "--now" };
        foreach (var k in kinds) args.Add(Unit(k) + ".timer");
        var r = Run(systemctl, args);
        if (r.exit != 0) log.Log("systemctl --user disable --now failed (" + r.Said() + ")");
    }

    void RemoveFiles(string kind)
    {
        foreach (string path in new[] { TimerPath(kind), ServicePath(kind) })
        {
            try { if (files.Exists(path)) files.Delete(path); }
            catch (Exception x) when (SaveFiles.IsFileError(x)) { log.Log("The unit file " + path + " cannot be removed: " + SaveFiles.Reason(x)); }
        }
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
