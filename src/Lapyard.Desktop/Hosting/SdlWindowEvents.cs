using System.Buffers.Binary;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Counts the SDL window events after which the window may no longer show what was last put on it:
/// shown, exposed (uncovered), moved, resized, maximised, restored, focus back. A window presented
/// piece by piece copies the whole picture again after one. Where SDL cannot be reached the count
/// stays at zero, and whoever relies on it presents the whole window instead.
/// </summary>
public static unsafe class SdlWindowEvents
{
    const uint WindowEvent = 0x200;
    const byte Shown = 1, Exposed = 3, Moved = 4, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9, FocusGained = 12;

    static long changes;

    /// <summary>True once SDL accepted the watch.</summary>
    public static bool Installed { get; private set; }

    /// <summary>How many such events there were since the watch was installed.</summary>
    public static long Changes => Interlocked.Read(ref changes);

    public static void Install()
    {
        if (Installed) return;
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        Installed = true;
    }

    /// <summary>Whether an SDL event (its first bytes: type at 0, the window event's kind at 12) may spoil the window's picture.</summary>
    public static bool Spoils(ReadOnlySpan<byte> e) =>
        BinaryPrimitives.ReadUInt32LittleEndian(e) == WindowEvent
        && e[12] is Shown or Exposed or Moved or Resized or SizeChanged or Maximized or Restored or FocusGained;

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (Spoils(new ReadOnlySpan<byte>((void*)sdlEvent, 16))) Interlocked.Increment(ref changes);
        return 1;
    }
}
