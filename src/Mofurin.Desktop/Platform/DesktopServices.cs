using System;
using System.IO;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>The per-user data folder: XDG on Linux, Application Support on macOS, %APPDATA% on Windows.</summary>
public static class DataFolder
{
    public const string AppFolder = "mofurin-gacha";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, AppFolder);
    }
}

/// <summary>
/// The developer log: a file in the data folder, and stderr for lines the player must see. What stands in the log's
/// place and is not a file (a link, which is never followed, a folder, a pipe, a device) is kept aside first; a log
/// that cannot be opened or written (a full disk) is said once on stderr and the game plays on without it.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public const string FileName = "mofurin.log";

    readonly string path;
    // the sound device, the game build and the first frame log from their own threads while the window opens
    readonly object gate = new object();
    StreamWriter file;

    public DesktopLog(string folder)
    {
        path = Path.Combine(folder, FileName);
        string aside = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (SaveFiles.OnDisk.NotAFile(path) is string problem)
            {
                string kept = KeepAside(problem);
                if (kept == null) return;
                aside = $"The log {path} cannot be used: {problem}. It is kept as {kept}; a new log is written.";
            }
            // a new file where nothing stands, so a link put there meanwhile is never written through
            if (FileKind.Of(path, out _) == FileKind.Kind.File) File.Delete(path);
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            Say($"The log {path} cannot be written: {SaveFiles.Reason(e)}; the game plays on without it.");
            file = null;
            return;
        }
        if (aside != null) Report(aside);
    }

    // the thing in the log's place under a name no other file has; null (said) when it cannot be moved
    string KeepAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            for (int n = 0; n < 1000; n++)
            {
                string target = path + ".broken-" + stamp + (n == 0 ? "" : "-" + n);
                if (SaveFiles.OnDisk.Exists(target)) continue;
                SaveFiles.OnDisk.Move(path, target, overwrite: false);
                return target;
            }
            throw new IOException("every name for it is taken");
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            Say($"The log {path} cannot be used: {problem}. It cannot be moved aside ({SaveFiles.Reason(e)}), so the game plays on without a log.");
            return null;
        }
    }

    static void Say(string line) => Console.Error.WriteLine("mofurin-gacha: " + line);

    public void Log(string line)
    {
        lock (gate)
        {
            if (file == null) return;
            try { file.WriteLine(DateTime.Now.ToString("HH:mm:ss ") + line); }
            catch (Exception e) when (SaveFiles.IsFileError(e))
            {
                // once: the log is closed and nothing more is tried
                Say($"The log {path} cannot be written: {SaveFiles.Reason(e)}; the game plays on without it.");
                Close();
            }
        }
    }

    /// <summary>A line for the log and for stderr.</summary>
    public void Report(string line)
    {
        Log(line);
        Say(line);
    }

    void Close()
    {
        try { file.Dispose(); } catch (Exception e) when (SaveFiles.IsFileError(e)) { }
        file = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (file != null) Close();
        }
    }
}
