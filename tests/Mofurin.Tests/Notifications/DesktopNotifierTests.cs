using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Tests.Play;
using Mofurin.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Notifications;

/// <summary>
/// The desktop's real notify-send, run with the command line a timer's service unit holds, reaching a notification
/// server of the test's own on a private session bus (dbus-run-session). The user's systemd is not there in a
/// container, so the timer itself cannot fire here: its command is read from the unit as systemd reads it and run.
/// </summary>
[Collection("window")]
public class DesktopNotifierTests
{
    readonly ITestOutputHelper output;
    public DesktopNotifierTests(ITestOutputHelper output) { this.output = output; }

    // A small org.freedesktop.Notifications server: writes the first Notify call it gets as JSON, then stops.
    const string Server = """
        import dbus, dbus.service, dbus.mainloop.glib, json, sys
        from gi.repository import GLib
        out, ready = sys.argv[1], sys.argv[2]
        dbus.mainloop.glib.DBusGMainLoop(set_as_default=True)
        bus = dbus.SessionBus()
        loop = GLib.MainLoop()
        I = "org.freedesktop.Notifications"
        class Server(dbus.service.Object):
            @dbus.service.method(I, in_signature="susssasa{sv}i", out_signature="u")
            def Notify(self, app, replaces, icon, summary, body, actions, hints, timeout):
                with open(out, "w", encoding="utf-8") as f:
                    json.dump({"app": str(app), "icon": str(icon), "summary": str(summary), "body": str(body),
                               "hints": {str(k): str(v) for k, v in hints.items()}}, f, ensure_ascii=False)
                GLib.idle_add(loop.quit)
                return 7
            @dbus.service.method(I, out_signature="as")
            def GetCapabilities(self): return ["body", "icon-static"]
            @dbus.service.method(I, out_signature="ssss")
            def GetServerInformation(self): return ("mofurin-test", "mofurin", "1", "1.2")
            @dbus.service.method(I, in_signature="u")
            def CloseNotification(self, id): pass
        name = dbus.service.BusName(I, bus)
        Server(bus, "/org/freedesktop/Notifications")
        open(ready, "w").close()
        GLib.timeout_add_seconds(20, loop.quit)
        loop.run()
        """;

    // Inside the private bus: the server, then the command read from a file of NUL-ended arguments (no shell parses it).
    const string Runner = """
        /usr/bin/python3 "$1" "$2" "$3" & server=$!
        for i in $(seq 200); do [ -e "$3" ] && break; sleep 0.05; done
        [ -e "$3" ] || { echo "the test's notification server did not start" >&2; exit 9; }
        mapfile -d '' cmd < "$4"
        "${cmd[@]}"; status=$?
        wait $server
        exit $status
        """;

    // The words of a unit's ExecStart= line as systemd reads them: each in double quotes, C escapes, %% and $$ for % and $.
    static string[] ExecStart(string unit)
    {
        string line = unit.Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal)).Substring("ExecStart=".Length);
        var words = new System.Collections.Generic.List<string>();
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == ' ') continue;
            Assert.Equal('"', line[i]);
            var w = new StringBuilder();
            for (i++; line[i] != '"'; i++)
            {
                char c = line[i];
                if (c == '\\') { c = line[++i]; w.Append(c == 'n' ? '\n' : c == 't' ? '\t' : c); }
                else if ((c == '%' || c == '$') && line[i + 1] == c) { w.Append(c); i++; }
                else w.Append(c);
            }
            words.Add(w.ToString());
        }
        return words.ToArray();
    }

    [WindowFact("dbus-run-session", "notify-send")]
    public void A_timers_notify_send_reaches_the_session_notification_server_with_its_texts_and_the_drawn_icon()
    {
        var check = Process.Start(new ProcessStartInfo("/usr/bin/python3", "-c \"import dbus, dbus.mainloop.glib; from gi.repository import GLib\"") { RedirectStandardError = true });
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, "the test's notification server needs python3-dbus and python3-gi: " + check.StandardError.ReadToEnd());

        using var tools = new FakeNotifier(notifySend: false);
        string dir = Path.Combine(tools.root, "game");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ReminderFile.FileName), "{\"answer\": \"allowed\"}");
        var settings = VideoPlay.PlayedSave(coins: 10, capsules: 0);
        settings.SetInt("FLAGNOTIFICATION", 1);
        var host = new GameHost(settings: settings, start: false);
        using var notifier = new DesktopNotifications(dir, host.clock, new ListLog(), tools.SearchPath, unitFolder: tools.unitFolder);
        host.services.notifications = notifier;
        host.app.Start();
        VideoPlay.Ready(host);
        host.Minimise();
        host.Frames(1);
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(10)));

        string service = File.ReadAllText(Path.Combine(tools.unitFolder, "mofurin-gacha-restock.service"));
        output.WriteLine(service);
        string[] command = ExecStart(service);
        Assert.Equal(WindowDisplay.Which("notify-send"), command[0]);

        string cmdFile = Path.Combine(tools.root, "command"), server = Path.Combine(tools.root, "server.py"), runner = Path.Combine(tools.root, "runner.sh");
        string got = Path.Combine(tools.root, "got.json"), ready = Path.Combine(tools.root, "ready");
        File.WriteAllText(cmdFile, string.Concat(command.Select(a => a + "\0")), new UTF8Encoding(false));
        File.WriteAllText(server, Server);
        File.WriteAllText(runner, Runner);
        var psi = new ProcessStartInfo("dbus-run-session") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--", "bash", runner, server, got, ready, cmdFile }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        string said = p.StandardError.ReadToEndAsync().Result + p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30000), "dbus-run-session did not end");
        Assert.True(p.ExitCode == 0 && File.Exists(got), "notify-send under dbus-run-session: exit " + p.ExitCode + ": " + said);

        using var doc = JsonDocument.Parse(File.ReadAllText(got));
        var n = doc.RootElement;
        output.WriteLine(n.GetRawText());
        Assert.Equal("もふりんガチャ", n.GetProperty("app").GetString());
        Assert.Equal("もふりんガチャ", n.GetProperty("summary").GetString());
        Assert.Equal("もふりんからのお知らせ\nカプセルが入荷しました！", n.GetProperty("body").GetString());
        Assert.Equal("notification.category.brightmoss", n.GetProperty("hints").GetProperty("category").GetString());
        string icon = n.GetProperty("icon").GetString();
        if (icon.Length == 0) icon = n.GetProperty("hints").GetProperty("image-path").GetString();
        Assert.Equal(Path.Combine(dir, DesktopNotifications.IconFileName), icon.StartsWith("file://") ? new Uri(icon).LocalPath : icon);
        using var png = SkiaSharp.SKBitmap.Decode(Path.Combine(dir, DesktopNotifications.IconFileName));
        Assert.Equal(256, png.Width);
    }
}
