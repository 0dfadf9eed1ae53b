using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>
/// Runs a test that opens the game's window inside the test process in a test process of its own: Mesa's GLX
/// crashes the process when a second window is opened in it after the first one's context is gone.
/// </summary>
public static class IsolatedWindow
{
    const string Variable = "MOFURIN_ISOLATED_TEST", VariantVariable = "MOFURIN_ISOLATED_VARIANT";

    /// <summary>True inside the test's own process (run the body); otherwise runs it there and checks it passed.</summary>
    public static bool Inside(string fullName, ITestOutputHelper output) => Inside(fullName, output, new string[] { null });

    /// <summary>
    /// True inside one of the test's own processes, whose <see cref="Variant"/> says which of these it runs; otherwise
    /// runs the test once for each variant, each in a process of its own and all at once, and checks every one passed.
    /// </summary>
    public static bool Inside(string fullName, ITestOutputHelper output, params string[] variants)
    {
        if (Environment.GetEnvironmentVariable(Variable) == fullName) return true;
        var runs = Array.ConvertAll(variants, v => Start(fullName, v));
        foreach (var (variant, p, said) in runs)
        {
            bool ended = p.WaitForExit(240_000);
            if (!ended) p.Kill(true);
            p.WaitForExit();
            string text;
            lock (said) text = said.ToString();
            string which = variant == null ? "" : " (" + variant + ")";
            output.WriteLine(text);
            Assert.True(ended, "the window test" + which + " did not end within 4 minutes\n" + text);
            // the run must have found the test and passed it: a filter that matched nothing also ends with 0
            Assert.True(p.ExitCode == 0 && System.Text.RegularExpressions.Regex.IsMatch(text, @"Passed:\s+1\b"), "the window test" + which + " failed in its own process\n" + text);
            p.Dispose();
        }
        return false;
    }

    /// <summary>Inside a test's own process, the variant it runs (null where the test has none).</summary>
    public static string Variant => Environment.GetEnvironmentVariable(VariantVariable);

    static (string variant, Process process, StringBuilder said) Start(string fullName, string variant)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "test", Path.Combine(AppContext.BaseDirectory, "Mofurin.Tests.dll"), "--filter", "FullyQualifiedName=" + fullName, "--logger", "console;verbosity=normal" })
            psi.ArgumentList.Add(a);
        psi.Environment[Variable] = fullName;
        if (variant != null) psi.Environment[VariantVariable] = variant;
        // the test's own display: there it is the session's display, which no other test has meanwhile
        psi.Environment["DISPLAY"] = WindowDisplay.Display;
        var said = new StringBuilder();
        var p = Process.Start(psi);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (variant, p, said);
    }
}

/// <summary>What every look test does before it opens the game's window in its own process.</summary>
public static class LookWindow
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Points this process at the tests' display, in the C library's environment too: SDL reads that one.</summary>
    public static void UseTestDisplay()
    {
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display, 1));
    }

    /// <summary>The tests' display, and a new folder for the pictures.</summary>
    public static string Prepare(string folderPrefix)
    {
        string folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        UseTestDisplay();
        return folder;
    }

    /// <summary>The sizes every look is drawn at: the window's own, and twice it, reached by a resize.</summary>
    public static readonly string[] Sizes = { "540x960", "1080x1920" };

    /// <summary>
    /// True inside the look's own process for one size (given out); otherwise draws the look at each size in a process
    /// of its own, side by side, and checks each passed.
    /// </summary>
    public static bool AtEachSize(string fullName, ITestOutputHelper output, out (int w, int h) size)
    {
        size = default;
        if (!IsolatedWindow.Inside(fullName, output, Sizes)) return false;
        var wh = IsolatedWindow.Variant.Split('x');
        size = (int.Parse(wh[0]), int.Parse(wh[1]));
        return true;
    }

    /// <summary>
    /// Runs the game in a window of this process at one size: opened at 540 x 960 and, for another size, resized to it
    /// as a player drags it, well before frame <paramref name="from"/>; each frame from there on is handed to the step
    /// as its number since then, for <paramref name="length"/> frames. The window's exit code.
    /// </summary>
    public static int Run(GameApp app, (int w, int h) size, int from, int length, Action<GameWindowHost, int> step,
                          Action<GameWindowHost> opened = null)
    {
        GameWindowHost window = null;
        return WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960,
            frames = from + length,
            opened = w => { window = w; opened?.Invoke(w); },
            afterFrame = () =>
            {
                long f = app.scene.time.frameCount;
                if (f == from - 40 && size != (540, 960)) Resize(window, size);
                if (f >= from) step(window, (int)(f - from));
            },
        });
    }

    /// <summary>A look's services: the given save, the real clock, a fixed random sequence and the art's pictures.</summary>
    public static Services ServicesFor(ISettingsStore settings, ILog log = null) => new Services
    {
        settings = settings, clock = new SystemClock(), random = new SeededRandom(4),
        resources = GameResources.WithArt(), log = log ?? new ListLog(),
        notifications = new RecordingNotifications(), opener = new RecordingOpener(),
    };

    /// <summary>The window resized as a player would drag it: the stage fits itself to it on the next frame.</summary>
    public static void Resize(GameWindowHost window, (int w, int h) to)
    {
        var graphics = (Microsoft.Xna.Framework.GraphicsDeviceManager)window.Services.GetService(typeof(Microsoft.Xna.Framework.IGraphicsDeviceManager));
        graphics.PreferredBackBufferWidth = to.w;
        graphics.PreferredBackBufferHeight = to.h;
        graphics.ApplyChanges();
    }

    /// <summary>A screenshot that was taken and has no part of the window left undrawn (black in more than one sample in fifty).</summary>
    public static void AssertDrawn(string file, string name)
    {
        Assert.True(File.Exists(file), name + " was not captured");
        using var shot = SkiaSharp.SKBitmap.Decode(file);
        int black = 0, samples = 0;
        for (int y = 4; y < shot.Height; y += 16)
            for (int x = 4; x < shot.Width; x += 16, samples++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red < 8 && c.Green < 8 && c.Blue < 8) black++;
            }
        Assert.True(black < samples / 50, name + ": " + black + " of " + samples + " samples are black: part of the window was not drawn");
    }
}
