using System.Runtime.InteropServices;

namespace Lapyard.Platform.Services;

/// <summary>
/// Whether a path (links followed) is a regular file, and its size, found without opening it: opening
/// a pipe for reading waits for a writer, and a device never ends.
/// </summary>
static class FileKind
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int TypeMask = 0xF000, RegularType = 0x8000;
    const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    const int NoSuchFile = 2;

    static bool noStatx;

    public static (bool Regular, long Size) Of(string path)
    {
        if (OperatingSystem.IsLinux() && !noStatx)
        {
            try { return Statx(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noStatx = true; }
        }
        // Elsewhere the file system's own view: a folder is not a file; devices are not met in a user's data folder.
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        return (true, info.Length);
    }

    const uint StatxIno = 0x100;
    const int InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;

    /// <summary>
    /// Which file a path names now (device and inode, links not followed), or null when nothing is
    /// there; null too where the system cannot say (then <paramref name="known"/> is false).
    /// </summary>
    public static (ulong Device, ulong Inode)? Identity(string path, out bool known)
    {
        known = false;
        if (!OperatingSystem.IsLinux() || noStatx) return null;
        var buffer = new byte[StatxBytes];
        try
        {
            known = true;
            if (statx(AtFdCwd, path, SymlinkNoFollow, StatxType | StatxIno, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noStatx = true;
            known = false;
            return null;
        }
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, DevMajorOffset) << 32) | BitConverter.ToUInt32(buffer, DevMinorOffset);
        return (device, BitConverter.ToUInt64(buffer, InoOffset));
    }

    const int SymlinkNoFollow = 0x100;

    // statx's record has the same layout on every Linux architecture, unlike stat's.
    static (bool, long) Statx(string path)
    {
        var buffer = new byte[StatxBytes];
        if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw new IOException($"Cannot inspect '{path}' (error {errno}).", errno);
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset);
        long size = BitConverter.ToInt64(buffer, SizeOffset);
        return ((mode & TypeMask) == RegularType, size);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
