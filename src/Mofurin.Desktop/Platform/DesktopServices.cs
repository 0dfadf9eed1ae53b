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

/// <summary>The developer log: a file in the data folder, and stderr for lines the player must see.</summary>
public sealed class DesktopLog : ILog, IDisposable
{
    readonly StreamWriter file;

    public DesktopLog(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            file = new StreamWriter(new FileStream(Path.Combine(folder, "mofurin.log"), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException) { file = null; }
        catch (UnauthorizedAccessException) { file = null; }
    }

    // the sound device, the game build and the first frame log from their own threads while the window opens
    public void Log(string line)
    {
        if (file == null) return;
        lock (file) file.WriteLine(DateTime.Now.ToString("HH:mm:ss ") + line);
    }

    /// <summary>A line for the log and for stderr.</summary>
    public void Report(string line)
    {
        Log(line);
        Console.Error.WriteLine("mofurin-gacha: " + line);
    }

    public void Dispose()
    {
        if (file == null) return;
        lock (file) file.Dispose();
    }
}
