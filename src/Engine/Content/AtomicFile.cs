namespace Engine;

/// <summary>
/// Files the player keeps (the save, the settings): written through a temporary file renamed over the old
/// one, so a crash leaves either the old file or the new one; a file that cannot be read is set aside
/// beside itself rather than deleted.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> by way of "<paramref name="path"/>.tmp"; the temporary file is gone whatever happens.</summary>
    /// <param name="openTemp">Opens the temporary file (tests swap in a disk that fills up).</param>
    /// <param name="beforeRename">Runs between writing and renaming (tests crash there).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? openTemp = null, Action? beforeRename = null)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = openTemp?.Invoke(tmp) ?? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Removes what a crash before the rename left behind.</summary>
    public static void RemoveLeftovers(string path) => TryDelete(path + ".tmp");

    /// <summary>Moves an unreadable file aside ("name.unreadable-UTC time") and says where it went, for the one line the caller logs.</summary>
    public static string SetAside(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(path, aside, overwrite: true); return $"set aside as {Path.GetFileName(aside)}"; }
        catch (Exception) { return "left in place"; }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
