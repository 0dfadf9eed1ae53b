using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;

namespace Mofurin.Tests.Notifications;

/// <summary>
/// Stand-ins for systemctl and notify-send in a folder of their own, to put first on PATH, and a user unit folder of
/// their own (<see cref="unitFolder"/>, as $XDG_CONFIG_HOME/systemd/user under <see cref="config"/>): each records its
/// arguments; systemctl's enable refuses a timer whose unit files are not there, as systemd does, links it into
/// timers.target.wants and marks it active; disable unlinks it and stops it.
/// </summary>
public sealed class FakeNotifier : IDisposable
{
    public readonly string root, bin, active, log, config, unitFolder;

    /// <param name="notifySend">false leaves notify-send out, so the system's own is found after the stand-ins</param>
    /// <param name="refuseEnable">systemctl's enable fails, as when the user's systemd refuses a unit</param>
    public FakeNotifier(bool userSystemd = true, bool notifySend = true, bool refuseEnable = false)
    {
        root = Path.Combine(Path.GetTempPath(), "mofurin-notifier-" + Guid.NewGuid().ToString("N"));
        bin = Path.Combine(root, "bin");
        active = Path.Combine(root, "active");
        log = Path.Combine(root, "calls");
        config = Path.Combine(root, "config");
        unitFolder = Path.Combine(config, "systemd", "user");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(active);
        File.WriteAllText(log, "");
        // each call: its name, its count of arguments, then each argument, all ended by NUL
        string record = $"{{ printf '%s\\0' \"$(basename \"$0\")\" \"$#\"; for a in \"$@\"; do printf '%s\\0' \"$a\"; done; }} >> '{log}'\n";
        Write("systemctl", record + $$"""
            units='{{unitFolder}}'; active='{{active}}'
            [ "$1" = "--user" ] || exit 1
            case "$2" in
              show-environment) {{(userSystemd ? "echo HOME=/root; exit 0" : "echo 'Failed to connect to bus: No medium found' >&2; exit 1")}};;
              daemon-reload) exit 0;;
              enable)
                {{(refuseEnable ? "echo 'Failed to enable unit: Access denied' >&2; exit 1" : ":")}}
                [ "$3" = "--now" ] || exit 1
                shift 3
                for u in "$@"; do
                  [ -f "$units/$u" ] && [ -f "$units/${u%.timer}.service" ] || { echo "Failed to enable unit: Unit file $u does not exist." >&2; exit 1; }
                done
                mkdir -p "$units/timers.target.wants"
                for u in "$@"; do ln -sf "$units/$u" "$units/timers.target.wants/$u"; : > "$active/$u"; done
                exit 0;;
              disable)
                [ "$3" = "--now" ] || exit 1
                shift 3
                for u in "$@"; do
                  [ -f "$units/$u" ] || { echo "Failed to disable unit: Unit file $u does not exist." >&2; exit 1; }
                done
                for u in "$@"; do rm -f "$units/timers.target.wants/$u" "$active/$u"; done
                exit 0;;
              stop)
                shift 2; status=0
                for u in "$@"; do if [ -e "$active/$u" ]; then rm -f "$active/$u"; else echo "Failed to stop $u: Unit $u not loaded." >&2; status=5; fi; done
                exit $status;;
            esac
            exit 1
            """);
        if (notifySend) Write("notify-send", record + "exit 0\n");
    }

    void Write(string name, string body)
    {
        string path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/bash\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The search path with the stand-ins first (the system's own after them, where they would be found).</summary>
    public string SearchPath => bin + ":/usr/bin:/bin";

    public sealed record Call(string tool, string[] args)
    {
        public string Option(string name) => args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?.Substring(name.Length + 1);
        /// <summary>systemctl's verb: "enable", "disable", "daemon-reload", "stop", "show-environment".</summary>
        public string Verb => tool == "systemctl" && args.Length > 1 ? args[1] : null;
        /// <summary>The units a systemctl call names.</summary>
        public string[] Units => args.Where(a => a.EndsWith(".timer", StringComparison.Ordinal)).ToArray();
        public override string ToString() => tool + " " + string.Join(" ", args.Select(a => a.Contains(' ') || a.Contains('\n') ? "\"" + a.Replace("\n", "\\n") + "\"" : a));
    }

    public List<Call> Calls()
    {
        var parts = File.ReadAllText(log, Encoding.UTF8).Split('\0');
        var calls = new List<Call>();
        for (int i = 0; i + 1 < parts.Length;)
        {
            string tool = parts[i];
            int n = int.Parse(parts[i + 1]);
            calls.Add(new Call(tool, parts.Skip(i + 2).Take(n).ToArray()));
            i += 2 + n;
        }
        return calls;
    }

    /// <summary>The timers enabled and running now, by unit name.</summary>
    public string[] Units() => Directory.GetFiles(active).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>Every file and link in the unit folder, as paths inside it.</summary>
    public string[] UnitFiles() => Directory.Exists(unitFolder)
        ? Directory.GetFileSystemEntries(unitFolder, "*", SearchOption.AllDirectories).Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget != null)
            .Select(p => Path.GetRelativePath(unitFolder, p)).OrderBy(n => n, StringComparer.Ordinal).ToArray()
        : new string[0];

    /// <summary>systemd's own check of unit files (systemd-analyze verify --user): its exit code and what it said.</summary>
    public (int exit, string said) Verify(params string[] unitFiles)
    {
        string runtime = Path.Combine(root, "runtime");
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo("systemd-analyze") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--user", "verify" }.Concat(unitFiles)) psi.ArgumentList.Add(a);
        // the user manager it builds to check them needs a runtime folder, and finds the units' own folder first
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        using var p = Process.Start(psi);
        string said = p.StandardError.ReadToEndAsync().Result + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, said);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
