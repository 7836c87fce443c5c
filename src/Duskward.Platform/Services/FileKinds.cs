using System.Runtime.InteropServices;

namespace Duskward.Platform;

internal enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// What a path names. .NET reports a FIFO or a device as an ordinary file, and opening a FIFO to read it blocks
/// until someone writes; on Linux the kind comes from statx (whose record has one layout on every architecture).
/// </summary>
internal static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>True when anything at all is at <paramref name="path"/>, a dangling link included.</summary>
    public static bool Occupied(string path)
        => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Whether the open file <paramref name="handle"/> is the file now at <paramref name="path"/> (not one removed or
    /// replaced since it was opened). True where the system cannot tell.
    /// </summary>
    public static unsafe bool SameFile(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        byte* open = stackalloc byte[256], atPath = stackalloc byte[256];
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxIno, open) != 0) return true;
            if (Statx(AtFdCwd, path, 0, StatxIno, atPath) != 0) return false;   // gone from the path
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return true; }
        // stx_ino, then stx_dev_major and stx_dev_minor
        return *(ulong*)(open + 32) == *(ulong*)(atPath + 32) && *(ulong*)(open + 136) == *(ulong*)(atPath + 136);
    }

    private const int AtEmptyPath = 0x1000;
    private const uint StatxIno = 0x100;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        byte* buffer = stackalloc byte[256];
        int result;
        try { result = Statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return false; }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR;   // anything else: ask .NET
        }
        int type = *(ushort*)(buffer + 28) & 0xF000;   // stx_mode
        kind = type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            _ => FileKind.Other,
        };
        return true;
    }
}
