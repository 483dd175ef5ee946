using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Game.Tests.App;

/// <summary>
/// The Windows build a player installs, published here as the README says: SkyDash.exe is a windowed program (no
/// console opens beside it) and carries the game's icon at every size, as the desktop shows it in Explorer and the
/// taskbar. Read from the file's PE headers and resources, so it is checked on any machine.
/// </summary>
public sealed class WindowsProgramTests
{
    const int GroupIcon = 14, IconPicture = 3;

    [Fact]
    public async Task The_published_exe_is_a_windowed_program_with_the_games_icon_at_every_size()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, "SkyDash-windows");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(Repo(), "src", "SkyDash"), "-c", "Release", "-r", "win-x64", "-o", folder, "-v", "q", "-nologo" })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); Assert.Fail("dotnet publish -r win-x64 took over 5 minutes"); }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"dotnet publish -r win-x64 failed: {await output}{await errors}");
        }

        var exe = File.ReadAllBytes(Path.Combine(folder, "SkyDash.exe"));
        using var pe = new PEReader(new MemoryStream(exe));
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);

        // The icon group names each picture's size; the pictures themselves are resources of their own.
        var groups = Resources(pe, exe, GroupIcon);
        var group = Assert.Single(groups);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = Enumerable.Range(0, count).Select(i => group[6 + 14 * i] is var w and not 0 ? (int)w : 256).Order();
        Assert.Equal([16, 32, 48, 64, 128, 256], sizes);
        Assert.Equal(count, Resources(pe, exe, IconPicture).Count);
    }

    /// <summary>The data of every resource of one type: the resource tree's type, then name, then language level.</summary>
    static List<byte[]> Resources(PEReader pe, byte[] exe, int type)
    {
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(table.Size > 0, "SkyDash.exe has no resources");
        Assert.True(pe.PEHeaders.TryGetDirectoryOffset(table, out var root));
        IEnumerable<(uint Id, int At, bool Folder)> Entries(int at)
        {
            int named = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 12)), numbered = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 14));
            for (var i = 0; i < named + numbered; i++)
            {
                var entry = exe.AsSpan(at + 16 + 8 * i);
                var to = BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]);
                yield return (BinaryPrimitives.ReadUInt32LittleEndian(entry), root + (int)(to & 0x7FFFFFFF), (to & 0x80000000) != 0);
            }
        }
        var found = new List<byte[]>();
        foreach (var (_, names, _) in Entries(root).Where(e => e.Id == type && e.Folder))
        foreach (var (_, languages, _) in Entries(names).Where(e => e.Folder))
        foreach (var (_, data, _) in Entries(languages).Where(e => !e.Folder))
        {
            var (rva, size) = (BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(data)), BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(data + 4)));
            var section = pe.PEHeaders.SectionHeaders.Single(s => rva >= s.VirtualAddress && rva < s.VirtualAddress + s.VirtualSize);
            var at = rva - section.VirtualAddress + section.PointerToRawData;
            found.Add(exe[at..(at + size)]);
        }
        return found;
    }

    static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }
}
