using System.Runtime.InteropServices;

namespace Duskward.Platform;

/// <summary>Files replaced whole: a reader, or the next start after a crash, sees the old contents or the new, never a mix.</summary>
internal static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="first"/> then <paramref name="second"/> to <paramref name="temp"/>, a new file of this
    /// writer's own beside <paramref name="path"/>, puts it on the disk and renames it over <paramref name="path"/>.
    /// A failure (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>) leaves <paramref name="path"/>
    /// as it was, removes the temporary file and is thrown on.
    /// </summary>
    public static void Replace(string path, string temp, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second = default)
    {
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(first);
                f.Write(second);
                // On the disk before the rename, so a crash cannot leave the new name on a file with holes.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // The rename lives in the folder: until the folder is on the disk too, a power cut can bring back the old
        // name, or lose both. (Where the folder cannot be flushed, the rename stands all the same.)
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, ReadOnly | Directory);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int ReadOnly = 0;
    private static int Directory => OperatingSystem.IsLinux() ? 0x10000 : OperatingSystem.IsMacOS() ? 0x100000 : 0x20000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
