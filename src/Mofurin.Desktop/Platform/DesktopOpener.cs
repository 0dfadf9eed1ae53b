using System;
using System.Diagnostics;
using System.IO;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The system's opener: xdg-open on Linux, open on macOS, the shell's file association on Windows. What it opens is one
/// checked argument, never a command line, so an address or a folder name cannot become a command.
/// </summary>
public sealed class DesktopOpener : ISystemOpener
{
    readonly ILog log;
    public DesktopOpener(ILog log) { this.log = log; }

    public bool OpenUrl(string url)
    {
        if (!OpenerRules.IsWebAddress(url)) { log.Log("not opened, not one http(s) address: " + Shown(url)); return false; }
        return Hand(url);
    }

    public bool OpenFolder(string absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath) || !Path.IsPathFullyQualified(absolutePath) || !Directory.Exists(absolutePath))
        {
            log.Log("not opened, not an existing folder: " + Shown(absolutePath));
            return false;
        }
        return Hand(absolutePath);
    }

    bool Hand(string target)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
        else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
        else { psi.FileName = "xdg-open"; }
        // an argument list: the target stays one argument whatever it holds
        psi.ArgumentList.Add(target);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) { log.Log("the system opener did not start for " + Shown(target)); return false; }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException)
        {
            log.Log("the system opener " + psi.FileName + " cannot be run: " + e.Message);
            return false;
        }
    }

    // what is logged is shortened and kept to one line
    static string Shown(string text)
    {
        if (text == null) return "(nothing)";
        var t = text.Length > 200 ? text.Substring(0, 200) + "…" : text;
        return "\"" + t.Replace("\n", "\\n").Replace("\r", "\\r") + "\"";
    }
}
