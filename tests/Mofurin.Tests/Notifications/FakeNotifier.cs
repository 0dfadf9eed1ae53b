using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;

namespace Mofurin.Tests.Notifications;

/// <summary>
/// Stand-ins for systemd-run, systemctl and notify-send in a folder of their own, to put first on PATH: each records
/// its arguments; systemd-run refuses a unit that exists, as systemd does, and systemctl's stop removes them.
/// </summary>
public sealed class FakeNotifier : IDisposable
{
    public readonly string root, bin, units, log;

    /// <param name="notifySend">false leaves notify-send out, so the system's own is found after the stand-ins</param>
    public FakeNotifier(bool userSystemd = true, bool notifySend = true)
    {
        root = Path.Combine(Path.GetTempPath(), "mofurin-notifier-" + Guid.NewGuid().ToString("N"));
        bin = Path.Combine(root, "bin");
        units = Path.Combine(root, "units");
        log = Path.Combine(root, "calls");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(units);
        File.WriteAllText(log, "");
        // each call: its name, its count of arguments, then each argument, all ended by NUL
        string record = $"{{ printf '%s\\0' \"$(basename \"$0\")\" \"$#\"; for a in \"$@\"; do printf '%s\\0' \"$a\"; done; }} >> '{log}'\n";
        Write("systemd-run", record + $$"""
            unit=""
            for a in "$@"; do case "$a" in --unit=*) unit="${a#--unit=}";; --) break;; esac; done
            if [ -e '{{units}}'/"$unit.timer" ]; then echo "Failed to start transient timer unit: Unit $unit.timer already exists." >&2; exit 1; fi
            : > '{{units}}'/"$unit.timer"
            exit 0
            """);
        Write("systemctl", record + $$"""
            if [ "$1 $2" = "--user show-environment" ]; then {{(userSystemd ? "echo HOME=/root; exit 0" : "echo 'Failed to connect to bus: No medium found' >&2; exit 1")}}; fi
            if [ "$1 $2" = "--user stop" ]; then
              shift 2; status=0
              for u in "$@"; do if [ -e '{{units}}'/"$u" ]; then rm -f '{{units}}'/"$u"; else echo "Failed to stop $u: Unit $u not loaded." >&2; status=5; fi; done
              exit $status
            fi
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
        /// <summary>What follows the first "--": the command the timer runs.</summary>
        public string[] Command => args.SkipWhile(a => a != "--").Skip(1).ToArray();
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

    /// <summary>The timers that exist now, by unit name.</summary>
    public string[] Units() => Directory.GetFiles(units).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
