namespace Engine;

/// <summary>
/// One game at a time on a data folder: two games writing one save would each undo the other's progress. The lock is
/// the system's own lock on a file in the folder, held open for the whole run; the system lets it go when the process
/// ends however it ends, so a game that was killed leaves nothing that keeps the next one out (the file it leaves is
/// taken over).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The folder whose lock this is.</summary>
    public string Directory => Path.GetDirectoryName(_file.Name)!;

    /// <summary>What came of asking for the lock.</summary>
    public enum Outcome
    {
        /// <summary>This run holds the lock.</summary>
        Taken,
        /// <summary>Another run holds it.</summary>
        Busy,
        /// <summary>The folder cannot hold a lock (read-only, say); nothing can be saved there either, so nothing is at stake.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="directory"/> (creating the folder), or says why not.</summary>
    public static Outcome TryTake(string directory, out DataFolderLock? taken, out string? why)
    {
        taken = null;
        why = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            AtomicFile.CreateFolder(directory);
            // FileShare.None is the system's exclusive lock on the open file (flock on Unix), refused at once if held.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(file);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return Outcome.Busy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    // A file another holds: on Windows ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix the lock's own refusal,
    // EWOULDBLOCK (11 on Linux, 35 on macOS), which .NET carries as the error's HResult.
    static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => _file.Dispose();
}
