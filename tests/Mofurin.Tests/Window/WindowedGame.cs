using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Mofurin.Tests.Window;

/// <summary>The real executable in a window on the test display, with its own data folder.</summary>
public sealed class WindowedGame : IDisposable
{
    public readonly string folder;
    public readonly string inspectFile;
    readonly Process process;
    readonly StringBuilder stderr = new StringBuilder();

    /// <param name="prepare">given the game's data folder before it starts (to lay a saved game there)</param>
    public WindowedGame(IEnumerable<string> args, IDictionary<string, string> environment = null, Action<string> prepare = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "mofurin-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        prepare?.Invoke(Path.Combine(folder, "data"));
        inspectFile = Path.Combine(folder, "inspect.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mofurin-gacha.dll"));
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--inspect", inspectFile }) psi.ArgumentList.Add(a);
        // "{dir}" in an argument stands for the game's own folder
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{dir}", folder));
        psi.Environment["DISPLAY"] = WindowDisplay.Display;
        // a reminder's timer is written into the game's own folder, never the user's
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        process = Process.Start(psi);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public string File(string name) => Path.Combine(folder, name);
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }
    public int Pid => process.Id;

    /// <summary>Waits for the game to quit by itself; its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000)) { process.Kill(true); throw new TimeoutException("the game did not quit within " + seconds + " s\n" + Stderr); }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The latest snapshot that satisfies the condition, waiting for it; null if none came in time.</summary>
    public JsonDocument WaitForSnapshot(Func<JsonElement, bool> condition, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (System.IO.File.Exists(inspectFile))
            {
                try
                {
                    var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(inspectFile));
                    if (condition(doc.RootElement)) return doc;
                    doc.Dispose();
                }
                catch (IOException) { }
                catch (JsonException e) { throw new InvalidOperationException("the snapshot is not one whole JSON object: " + e.Message); }
            }
            if (process.HasExited) return null;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>The snapshot as it is now, standing alone; null before the first one is written.</summary>
    public JsonElement? Latest()
    {
        for (int tries = 0; tries < 20; tries++)
        {
            if (!System.IO.File.Exists(inspectFile)) return null;
            try
            {
                using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(inspectFile));
                return doc.RootElement.Clone();
            }
            catch (IOException) { Thread.Sleep(10); }
        }
        return null;
    }

    public bool HasExited => process.HasExited;

    /// <summary>Runs a helper program (xdotool) against the test display; its standard output.</summary>
    public static string Tool(string program, params string[] args) => ToolOn(WindowDisplay.Display, program, args);

    /// <summary>Runs a helper program against this display (a test's own); its standard output.</summary>
    public static string ToolOn(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi);
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " " + string.Join(" ", args) + " failed: " + error);
        return output;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(true); process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
