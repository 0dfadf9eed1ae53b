using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The file operations the settings store makes, in one place: a test puts a derived one in its place to make them
/// fail as a full disk or a folder without write permission would (root is never refused one).
/// </summary>
public class SaveFiles
{
    public static readonly SaveFiles OnDisk = new SaveFiles();

    /// <summary>The most a file of the data folder may hold to be read, as much as a picture the game fetches; a save is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>Whether anything stands at the path: a file, a folder, a link (even one to nothing), a pipe or a device.</summary>
    public virtual bool Exists(string path) => FileKind.Of(path, out _) != FileKind.Kind.None;

    /// <summary>
    /// The bytes of a regular file of at most <see cref="MaxFileBytes"/>; anything else (a link, which is never
    /// followed, a folder, a pipe, a device, a larger file) throws <see cref="UnusableFileException"/> naming what it is.
    /// </summary>
    public virtual byte[] Read(string path)
    {
        if (NotAFile(path) is string problem) throw new UnusableFileException(problem);
        FileKind.Of(path, out long size);
        if (size > MaxFileBytes) throw new UnusableFileException("it is larger than 1 MiB (" + size.ToString(CultureInfo.InvariantCulture) + " bytes)");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // no more than the cap is read, even from a file that grew since it was looked at
        var buffer = new byte[MaxFileBytes + 1];
        int got = 0, n;
        while (got < buffer.Length && (n = fs.Read(buffer, got, buffer.Length - got)) > 0) got += n;
        if (got > MaxFileBytes) throw new UnusableFileException("it is larger than 1 MiB");
        return buffer.AsSpan(0, got).ToArray();
    }

    /// <summary>What stands at the path when it is not a regular file (a sentence's part), or null for a regular file or nothing.</summary>
    public virtual string NotAFile(string path) => FileKind.Of(path, out _) switch
    {
        FileKind.Kind.Link => "it is a link to " + new FileInfo(path).LinkTarget + ", which the game does not follow",
        FileKind.Kind.Folder => "it is a folder",
        FileKind.Kind.Pipe => "it is a named pipe, not a file",
        FileKind.Kind.Device => "it is a device, not a file",
        FileKind.Kind.Socket => "it is a socket, not a file",
        _ => null,
    };

    /// <summary>Writes a new file (replacing what stood at that name, never through a link) and flushes it to the disk.</summary>
    public virtual void WriteFlushed(string path, byte[] bytes)
    {
        // a link or a pipe left at the name is removed itself, and the new file made where nothing is
        if (FileKind.Of(path, out _) is not FileKind.Kind.None and not FileKind.Kind.Folder) File.Delete(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file, or what stands in a file's place (a link moves itself, a folder moves whole).</summary>
    public virtual void Move(string from, string to, bool overwrite)
    {
        var kind = FileKind.Of(from, out _);
        // a link to a folder is moved as a folder's name is: the link itself, its folder untouched
        if (kind == FileKind.Kind.Folder || (kind == FileKind.Kind.Link && Directory.Exists(from))) Directory.Move(from, to);
        else File.Move(from, to, overwrite);
    }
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

    /// <summary>
    /// Removes the temporary files "NAME.PID.tmp" (NAME starting with <paramref name="name"/>) that processes no longer
    /// running left in a folder when they were killed inside a write, whole or half-written, and says which; those of a
    /// process still running are its own and stay.
    /// </summary>
    public void RemoveLeftovers(string folder, string name, string writes, string aWrite, Action<string> report)
    {
        string[] found;
        try { found = List(folder, name + "*.tmp"); }
        catch (DirectoryNotFoundException) { return; }
        catch (Exception e) when (IsFileError(e))
        {
            report($"The folder {folder} cannot be searched for the temporary files of unfinished {writes}: {Reason(e)}.");
            return;
        }
        var removed = new List<string>();
        string failed = null;
        foreach (string path in found)
        {
            string leftover = Path.GetFileName(path);
            if (!TryTemporaryOwner(leftover, name, out int pid) || ProcessAlive(pid)) continue;
            try { Delete(path); removed.Add(leftover); }
            catch (Exception e) when (IsFileError(e)) { failed ??= $"{leftover} cannot be removed: {Reason(e)}"; }
        }
        if (removed.Count > 0)
            report($"Removed the temporary files of {writes} that earlier runs did not finish: {string.Join(", ", removed)}" + (failed != null ? $"; {failed}." : "."));
        else if (failed != null)
            report($"A temporary file of {aWrite} an earlier run did not finish is left in {folder}: {failed}.");
    }

    // "NAME.<pid>.tmp": the id of the process that wrote it
    static bool TryTemporaryOwner(string file, string name, out int pid)
    {
        pid = 0;
        int end = file.Length - ".tmp".Length, dot = end > 0 ? file.LastIndexOf('.', end - 1) : -1;
        return file.StartsWith(name, StringComparison.Ordinal) && file.EndsWith(".tmp", StringComparison.Ordinal) && dot >= name.Length && dot + 1 < end
               && int.TryParse(file.AsSpan(dot + 1, end - dot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out pid);
    }

    /// <summary>The failures a file operation reports for the file system's own reasons (not a fault of the game).</summary>
    public static bool IsFileError(Exception e) => e is IOException || e is UnauthorizedAccessException;

    /// <summary>An exception's message to put inside a sentence: without its closing full stop.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd().TrimEnd('.');
}

/// <summary>A file of the data folder that is not one the game can read: a link, a folder, a pipe, a device or too large.</summary>
public sealed class UnusableFileException : IOException
{
    public UnusableFileException(string problem) : base(problem) { }
}

/// <summary>What stands at a path, the link itself rather than what it points to (Linux's statx; elsewhere links and folders only).</summary>
public static class FileKind
{
    public enum Kind { None, File, Folder, Link, Pipe, Device, Socket }

    /// <summary>The kind at the path and, for a file, its size.</summary>
    public static Kind Of(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux()) return Statx(path, out size);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Folder;
        if (!info.Exists) return Kind.None;
        size = info.Length;
        return Kind.File;
    }

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1, StatxSize = 0x200;

    // struct statx is the same on every Linux architecture: stx_mode is a 16-bit field at byte 28, stx_size 64 bits at byte 40
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static Kind Statx(string path, out long size)
    {
        size = 0;
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0) return Kind.None;
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        size = BitConverter.ToInt64(buffer, 40);
        return mode switch
        {
            0x8000 => Kind.File,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Device,
        };
    }
}
