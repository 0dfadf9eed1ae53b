using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Mofurin.Tests.Window;

/// <summary>
/// The X displays the window tests draw on: the session's own when DISPLAY is set, else a few private Xvfb servers
/// started once for the test run, each lent to one window test at a time so that tests run side by side and no two
/// share a pointer. Without either the tests are skipped with the reason (in CI they fail with it).
/// </summary>
public static class WindowDisplay
{
    /// <summary>How many private displays to start, and so how many window tests run at once: half the cores, at most six, by default.</summary>
    public const string CountVariable = "MOFURIN_WINDOW_DISPLAYS";

    static readonly Lazy<(string[] displays, string reason)> pool = new Lazy<(string[], string)>(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly AsyncLocal<string> lent = new AsyncLocal<string>();
    static readonly List<Process> servers = new List<Process>();
    static readonly Stack<string> free = new Stack<string>();
    static readonly List<(int priority, long order, TaskCompletionSource<IDisposable> given)> waiting = new List<(int, long, TaskCompletionSource<IDisposable>)>();
    static long asked;

    /// <summary>The display of the window test running now (the one it was lent), else the first.</summary>
    public static string Display => lent.Value ?? pool.Value.displays?[0];
    public static string Unavailable => pool.Value.reason;

    static (string[], string) Open()
    {
        if (!OperatingSystem.IsLinux())
            return (null, "window tests run on Linux (X11) only");
        string own = Environment.GetEnvironmentVariable("DISPLAY");
        // the session's display has one pointer: its tests take turns
        string reason = null;
        string[] displays = !string.IsNullOrEmpty(own) ? new[] { own } : StartPool(out reason);
        if (displays == null) return (null, reason);
        foreach (var d in displays) free.Push(d);
        return (displays, null);
    }

    static string[] StartPool(out string reason)
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable(CountVariable), out int n) && n > 0 ? n : Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var started = new (Process server, string display, string reason)[count];
        Parallel.For(0, count, i => started[i] = StartXvfb("1280x1100"));
        reason = started[0].reason;
        foreach (var s in started)
            if (s.server != null) servers.Add(s.server);
        if (servers.Count == 0) return null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var s in servers) Stop(s); };
        return Array.ConvertAll(Array.FindAll(started, s => s.server != null), s => s.display);
    }

    /// <summary>
    /// Waits for a display no other window test has; it is the test's until the turn is disposed (<see cref="Use"/>
    /// makes it the <see cref="Display"/> of the flow that calls it and of what that flow calls after). A display
    /// given back goes to the waiting test of the highest priority, the earliest of those.
    /// </summary>
    public static Task<IDisposable> TakeTurn(int priority = 0)
    {
        if (Unavailable != null) return Task.FromResult<IDisposable>(new Turn(null));
        lock (free)
        {
            if (free.Count > 0) return Task.FromResult<IDisposable>(new Turn(free.Pop()));
            var given = new TaskCompletionSource<IDisposable>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Add((priority, asked++, given));
            return given.Task;
        }
    }

    static void GiveBack(string display)
    {
        TaskCompletionSource<IDisposable> next;
        lock (free)
        {
            if (waiting.Count == 0) { free.Push(display); return; }
            int best = 0;
            for (int i = 1; i < waiting.Count; i++)
                if (waiting[i].priority > waiting[best].priority || waiting[i].priority == waiting[best].priority && waiting[i].order < waiting[best].order) best = i;
            next = waiting[best].given;
            waiting.RemoveAt(best);
        }
        next.SetResult(new Turn(display));
    }

    /// <summary>Makes the turn's display this flow's <see cref="Display"/>.</summary>
    public static void Use(IDisposable turn) => lent.Value = ((Turn)turn).display;

    sealed class Turn : IDisposable
    {
        public readonly string display;
        bool given;
        public Turn(string display) { this.display = display; }

        public void Dispose()
        {
            if (display == null || given) return;
            given = true;
            GiveBack(display);
        }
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

    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
        => new WindowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);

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

/// <summary>A window test: it runs once it has a display of its own, which it keeps until it ends.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> started = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();

    [Obsolete("for deserialisation only")]
    public WindowTestCase() { }

    public WindowTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay methodDisplay, TestMethodDisplayOptions methodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, methodDisplay, methodDisplayOptions, testMethod) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
                                                    ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        // waited for without holding a thread, so the other tests go on meanwhile; a class under way goes first, so it
        // runs its tests one after another on the display it has instead of queueing again behind every other class
        int run = started.AddOrUpdate(TestMethod.TestClass.Class.Name, 0, (_, n) => n + 1);
        using var turn = await WindowDisplay.TakeTurn(priority: run);
        WindowDisplay.Use(turn);
        return await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
    }
}

/// <summary>
/// Test collections as xunit makes them, one a class, except that the classes of the "window" collection are each a
/// collection of their own: they run side by side, each test on a display it is lent (<see cref="WindowTestCase"/>).
/// </summary>
public sealed class WindowCollections : IXunitTestCollectionFactory
{
    public const string Window = "window";
    readonly ITestAssembly assembly;
    readonly CollectionPerClassTestCollectionFactory others;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, ITestCollection> windowClasses = new System.Collections.Concurrent.ConcurrentDictionary<string, ITestCollection>();

    public WindowCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        assembly = testAssembly;
        others = new CollectionPerClassTestCollectionFactory(testAssembly, diagnosticMessageSink);
    }

    public string DisplayName => "collection-per-class, window classes apart";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = System.Linq.Enumerable.SingleOrDefault(testClass.GetCustomAttributes(typeof(CollectionAttribute)));
        if (named == null || (string)System.Linq.Enumerable.First(named.GetConstructorArguments()) != Window) return others.Get(testClass);
        return windowClasses.GetOrAdd(testClass.Name, name => new TestCollection(assembly, null, Window + ": " + name));
    }
}
