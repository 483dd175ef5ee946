namespace Engine.Tests.Content;

/// <summary>The save and the settings read only a plain file: anything else is set aside like a broken file.</summary>
public sealed class KeptFileTests : IDisposable
{
    readonly TempDir _root = new("kept");

    public void Dispose() => _root.Dispose();

    [SkippableTheory]
    [InlineData("save", "fifo")]
    [InlineData("save", "zero")]
    [InlineData("settings", "fifo")]
    [InlineData("settings", "zero")]
    public void A_file_that_is_no_plain_file_or_too_large_is_set_aside_and_the_game_starts_from_defaults(string which, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero as Linux has them");
        var dir = _root[Guid.NewGuid().ToString("N")];
        Directory.CreateDirectory(dir);
        var name = which == "save" ? PersistentStore.FileName : SettingsFile.FileName;
        var path = Path.Combine(dir, name);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        var log = new StringWriter();
        // Before, the FIFO held the reader for ever and the zero device ran it out of memory: a thread keeps the test's end.
        var open = Task.Run(() =>
        {
            if (which == "save") Assert.Equal(0, new PersistentStore(dir, log).GetInt("coin"));
            else Assert.Equal(new Settings(), new SettingsFile(dir, log).Current);
        });
        Assert.True(open.Wait(TimeSpan.FromSeconds(30)), "the read never returned");
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Single(Directory.GetFileSystemEntries(dir, name + ".unreadable-*"));
        Assert.False(File.Exists(path) || Directory.Exists(path));
    }
}
