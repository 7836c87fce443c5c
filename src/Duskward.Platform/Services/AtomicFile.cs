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
    }
}
