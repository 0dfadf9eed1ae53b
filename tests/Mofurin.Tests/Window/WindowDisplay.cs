using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Mofurin.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else a private Xvfb started once
/// for the test run. Without either the tests are skipped with the reason (in CI they fail with it).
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
        var (server, display, reason) = StartXvfb("1280x1100");
        if (server == null) return (null, reason);
        xvfb = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(xvfb);
        return (display, null);
    }

    /// <summary>A private Xvfb with one screen of this size ("1200x2000"): the server and its display, or why it would not start.</summary>
    public static (Process server, string display, string reason) StartXvfb(string size)
    {
        string server = Which("Xvfb");
        if (server == null) return (null, null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth xdotool libgl1-mesa-dri)");
        // the server picks a free display itself (taking over the lock of one that was killed) and writes its number
        // once it accepts connections
        var psi = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        var said = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(10_000) || !int.TryParse(number.Result?.Trim(), out int display))
        {
            Stop(p);
            string last;
            lock (said) last = said.ToString().Trim();
            int cut = last.LastIndexOf('\n');
            return (null, null, "Xvfb would not start" + (last.Length > 0 ? ": " + last.Substring(cut + 1) : ""));
        }
        return (p, ":" + display, null);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    // asked to end (SIGTERM), the server removes its lock and socket; a killed one leaves them and its display looks taken
    public static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            if (kill(server.Id, 15) == 0 && server.WaitForExit(3000)) return;
            server.Kill();
            server.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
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

/// <summary>
/// A test that needs a window (and the programs named). Where they cannot be had it is skipped with the reason;
/// where window tests are required (<c>MOFURIN_WINDOW_TESTS=required</c>, as CI sets it) it fails with the reason.
/// </summary>
[XunitTestCaseDiscoverer("Mofurin.Tests.Window.WindowFactDiscoverer", "Mofurin.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "MOFURIN_WINDOW_TESTS";

    public WindowFactAttribute(params string[] programs) : this(Required, programs) { }

    WindowFactAttribute(bool required, string[] programs)
    {
        string missing = Missing(programs);
        if (missing == null) return;
        if (required) Failure = missing;
        else Skip = missing;
    }

    /// <summary>The attribute as it is made where window tests are required, or not.</summary>
    public static WindowFactAttribute Where(bool required, params string[] programs) => new WindowFactAttribute(required, programs);

    /// <summary>Why a required window test cannot run here; its discoverer makes it a failing test.</summary>
    public string Failure { get; set; }

    public static bool Required => Environment.GetEnvironmentVariable(Variable) == "required";

    /// <summary>What this machine lacks for a window test that needs these programs, or null.</summary>
    public static string Missing(string[] programs)
    {
        if (WindowDisplay.Unavailable != null) return WindowDisplay.Unavailable;
        foreach (var p in programs)
            if (WindowDisplay.Which(p) == null) return p + " is not installed (apt-get install " + p + ")";
        return null;
    }
}

/// <summary>Finds a window test as a fact does, or, when it must run and cannot, as a test that fails with the reason.</summary>
public sealed class WindowFactDiscoverer : FactDiscoverer
{
    public WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        string failure = factAttribute.GetNamedArgument<string>(nameof(WindowFactAttribute.Failure));
        if (failure == null) return base.Discover(discoveryOptions, testMethod, factAttribute);
        return new IXunitTestCase[]
        {
            new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod,
                WindowFactAttribute.Variable + "=required, but this window test cannot run here: " + failure),
        };
    }
}
