/*
 * Checks that a data folder can be held by one run at a time, and that the hold ends with Dispose
 * or with the death of the process that has it. The second test needs a real second process, the
 * SaveCrash helper.
 */
using System.Diagnostics;

namespace Engine.Tests.Content;

public sealed class DataFolderLockTests
{
    [Fact]
    public void One_run_at_a_time_holds_a_folder_and_letting_go_frees_it()
    {
        using var folder = new TempDir("lock");
        var dir = folder.Path;
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryTake(dir, out var second, out _));
        Assert.Null(second);
        // The refused attempt handed back null, so only the first holder has something to release.
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void The_lock_of_a_killed_process_is_taken_over()
    {
        using var folder = new TempDir("lock");
        var dir = folder.Path;
        // The save-crash helper holds the folder's lock while it saves, as the game does.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveCrash.dll"));
        start.ArgumentList.Add(dir);
        using var holder = Process.Start(start)!;
        try
        {
            // Waiting for this line makes sure the helper already holds the lock; otherwise the
            // check below could come first and take it.
            Assert.Equal("saving", holder.StandardOutput.ReadLine());
            Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryTake(dir, out _, out _));
        }
        finally
        {
            holder.Kill();
            // Kill only asks for the end, so the test waits until the process is gone.
            holder.WaitForExit();
        }
        // The file outlives its holder, so its mere existence must not count as a lock.
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var after, out _));
        after!.Dispose();
    }
}
