using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Files the player keeps (the save, the settings): written through a temporary file renamed over the old
/// one, so a crash leaves either the old file or the new one; the file and then its folder are synced to the
/// disk, so after a power loss the new one is the one there. A file that is a symbolic link (a save kept in a
/// synced folder) is written through to the file it points at, in that file's folder. A file that cannot be read
/// is set aside beside itself rather than deleted.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> by way of "<paramref name="path"/>.tmp"; the temporary file is gone whatever happens.</summary>
    /// <param name="openTemp">Opens the temporary file (tests swap in a disk that fills up).</param>
    /// <param name="beforeRename">Runs between writing and renaming (tests crash there).</param>
    /// <param name="syncFolder">Makes a folder's entries durable (tests watch the order of it).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? openTemp = null, Action? beforeRename = null,
        Action<string>? syncFolder = null)
    {
        syncFolder ??= SyncFolder;
        var target = WriteTarget(path);
        var tmp = target + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(target)!;
            CreateFolder(folder, syncFolder);
            using (var fs = openTemp?.Invoke(tmp) ?? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            beforeRename?.Invoke();
            File.Move(tmp, target, overwrite: true);
            // The rename lives in the folder's entries: until they reach the disk, a power loss can bring the old file back.
            syncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the path itself, or for a symbolic link (a chain of them
    /// included) the file it finally points at, which need not exist yet. A loop of links is an <see cref="IOException"/>.
    /// </summary>
    public static string WriteTarget(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget == null) return full;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final == null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>Creates <paramref name="folder"/> and any folder above it that is missing, each made durable in its parent.</summary>
    public static void CreateFolder(string folder, Action<string>? syncFolder = null)
    {
        folder = Path.GetFullPath(folder);
        if (Directory.Exists(folder)) return;
        syncFolder ??= SyncFolder;
        var missing = new Stack<string>();
        for (var d = folder; d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        Directory.CreateDirectory(folder);
        foreach (var made in missing)
            if (Path.GetDirectoryName(made) is { } parent) syncFolder(parent);
    }

    /// <summary>Flushes a folder's entries (a rename, a new file or folder in it) to the disk, where the platform allows it.</summary>
    public static void SyncFolder(string folder)
    {
        // Windows keeps no handle on a folder for this; its file system journals the entries itself.
        if (OperatingSystem.IsWindows()) return;
        var fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return; // a folder we may write in but not read: the rename stands, only its durability is not forced
        try { fsync(fd); }
        finally { close(fd); }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);

    /// <summary>Removes what a crash before the rename left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        TryDelete(path + ".tmp");
        try { if (WriteTarget(path) is var t && t != Path.GetFullPath(path)) TryDelete(t + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Moves an unreadable file aside ("name.unreadable-UTC time") and says where it went, for the one line the caller logs.</summary>
    public static string SetAside(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(path, aside, overwrite: true); return $"set aside as {Path.GetFileName(aside)}"; }
        catch (Exception) { return "left in place"; }
    }

    /// <summary>Keeps a copy of a file as it is now beside it ("name.<paramref name="why"/>-UTC time"); the name of the copy, or null if none could be made.</summary>
    public static string? KeepCopy(string path, string why)
    {
        var copy = $"{path}.{why}-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Copy(path, copy, overwrite: true); return Path.GetFileName(copy); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
