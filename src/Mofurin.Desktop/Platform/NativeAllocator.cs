using System;
using System.Runtime.InteropServices;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The C allocator as this game uses it on Linux: the art is painted into large buffers on several threads at once. By
/// default glibc gives each such thread an arena of its own, and a large buffer once freed raises the size below which
/// buffers are kept in the arena, so the painting's memory stays with the process long after. Two arenas, and large
/// buffers always mapped afresh and given back when freed, keep the game some 5 MB smaller. They are set once the first
/// frame is shown: while the game starts, its painting, the font, the sound and OpenGL's opening all allocate at once,
/// and with the limits they waited on each other for some 20 ms of the start.
/// </summary>
public static class NativeAllocator
{
    const int M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;
    public const int Arenas = 2, MapFrom = 64 * 1024;

    /// <summary>Sets the allocator's limits for what is allocated from now on (arenas made before stay). False where there is no glibc.</summary>
    public static bool KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(M_ARENA_MAX, Arenas) == 1 && mallopt(M_MMAP_THRESHOLD, MapFrom) == 1; }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }  // musl has no mallopt
    }

    /// <summary>Gives the free pages of every arena back to the system; false where there is no glibc.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return malloc_trim(0) == 1; }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);
}
