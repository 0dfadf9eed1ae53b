using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The clipboard through SDL, the library the window already runs on: the window owns the copied text and serves
/// it to other programs while it runs. Called on the window's thread.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetClipboardTextFn(byte[] utf8);

    readonly ILog log;
    SetClipboardTextFn setText;
    bool looked;

    public SdlClipboard(ILog log) { this.log = log; }

    public bool SetText(string text)
    {
        if (text == null) return false;
        var fn = Find();
        if (fn == null) return false;
        byte[] utf8 = Encoding.UTF8.GetBytes(text + "\0");
        if (fn(utf8) == 0) return true;
        log.Log("the clipboard did not take the text (SDL_SetClipboardText failed)");
        return false;
    }

    SetClipboardTextFn Find()
    {
        if (looked) return setText;
        looked = true;
        foreach (string candidate in Candidates())
        {
            if (!NativeLibrary.TryLoad(candidate, out IntPtr lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out IntPtr fn)) continue;
            setText = Marshal.GetDelegateForFunctionPointer<SetClipboardTextFn>(fn);
            return setText;
        }
        log.Log("no clipboard: SDL's library was not found");
        return null;
    }

    // where MonoGame keeps SDL beside the program, then the system's own
    static string[] Candidates()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string baseDir = AppContext.BaseDirectory;
        return new[]
        {
            Path.Combine(baseDir, name),
            Path.Combine(baseDir, "runtimes", os + "-" + arch, "native", name),
            Path.Combine(baseDir, "runtimes", os, "native", name),
            name,
        };
    }
}
