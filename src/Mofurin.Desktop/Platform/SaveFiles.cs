using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The file operations the settings store makes, in one place: a test puts a derived one in its place to make them
/// fail as a full disk or a folder without write permission would (root is never refused one).
/// </summary>
public class SaveFiles
{
    public static readonly SaveFiles OnDisk = new SaveFiles();

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);
    public virtual bool Exists(string path) => File.Exists(path);
    public virtual byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>Writes a new file (replacing one of that name) and flushes it to the disk.</summary>
    public virtual void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);
    public virtual void Copy(string from, string to) => File.Copy(from, to, false);
    public virtual void Delete(string path) => File.Delete(path);
    public virtual string[] List(string folder, string pattern) => Directory.GetFiles(folder, pattern);

    /// <summary>Whether a process of this id runs now (on Linux, whether /proc has it).</summary>
    public virtual bool ProcessAlive(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The failures a file operation reports for the file system's own reasons (not a fault of the game).</summary>
    public static bool IsFileError(Exception e) => e is IOException || e is UnauthorizedAccessException;

    /// <summary>An exception's message to put inside a sentence: without its closing full stop.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');
}
