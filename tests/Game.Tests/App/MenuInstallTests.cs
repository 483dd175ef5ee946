/*
 * Cuts the menu install command out of the README and runs it in bash against a throwaway home
 * whose folder name has spaces or shell signs. The test first copies the repository's Linux
 * packaging to where the published game would be, then points HOME at the temporary folder and
 * runs the command. Last it compares each installed icon with its source and reads the desktop
 * entry for the path that starts the game.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>The README's line that puts the game in the desktop's menu, run as a player runs it, in homes whose paths have spaces and signs.</summary>
public sealed class MenuInstallTests
{
    static string Root()
    {
        // Climbs from the test binaries' folder to the first one holding the solution, so the test
        // doesn't depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }

    [SkippableTheory]
    [InlineData("a home with spaces")]
    [InlineData("Tom & Jerry's | games")] // what a sed replacement or a shell word would take apart
    public void The_readmes_menu_line_installs_every_icon_and_an_entry_that_starts_the_published_game(string homeName)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/bash"), "needs bash on Linux");
        var readme = File.ReadAllText(Path.Combine(Root(), "README.md"));
        // The dot doesn't match a line break, so the capture is the whole of a fenced block that
        // has just one line: a command split over two lines would not be found here.
        var line = Regex.Match(readme, @"desktop's menu, run once[\s\S]*?```\n(.+?)\n```").Groups[1].Value;
        Assert.Contains("StartupWMClass", readme);

        using var home = new TempDir();
        var homeDir = Path.Combine(home.Path, homeName);
        // The published folder as the README's publish command leaves it: the Linux packaging at its top.
        var game = Path.Combine(homeDir, "Games", "SkyDash");
        var packaging = Path.Combine(Root(), "src", "SkyDash", "packaging", "linux");
        foreach (var file in Directory.GetFiles(packaging, "*", SearchOption.AllDirectories))
        {
            // The path relative to the packaging folder keeps subfolders such as icons, which the
            // comparison below reads from.
            var target = Path.Combine(game, Path.GetRelativePath(packaging, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(line);
        // The command's home is the temporary folder, so the icons and the entry looked for below
        // are under it.
        start.Environment["HOME"] = homeDir;
        using (var p = Process.Start(start)!)
        {
            // Read before waiting: a child that fills the error pipe would otherwise block, and
            // the wait would never end.
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"the line failed: {errors}");
        }

        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            var icon = Path.Combine(homeDir, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "skydash.png");
            Assert.True(File.Exists(icon), $"no {size}x{size} icon");
            Assert.Equal(File.ReadAllBytes(Path.Combine(game, "icons", $"skydash-{size}.png")), File.ReadAllBytes(icon));
        }
        var entry = File.ReadAllLines(Path.Combine(homeDir, ".local", "share", "applications", "skydash.desktop"));
        // The quotes around the path are part of the expected line, since the home's name has
        // spaces.
        Assert.Contains($"Exec=\"{game}/SkyDash\"", entry);
        Assert.Contains("StartupWMClass=SkyDash", entry);
        Assert.Contains("Icon=skydash", entry);
    }
}
