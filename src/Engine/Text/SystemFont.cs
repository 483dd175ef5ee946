/*
 * Picks a font path by trying candidates in order of preference and returning the first that
 * passes the file check. FindBoldSans chooses the candidates by operating system; off Windows and
 * macOS it first asks fontconfig through a child process and puts that answer ahead of the fixed
 * paths. Nothing is cached, so each call probes the disk again and may start the process again.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Finds a bold sans-serif font installed on this system; we ship none.</summary>
public static class SystemFont
{
    static readonly string[] WindowsFonts = ["segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf"];
    static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf", "/System/Library/Fonts/Helvetica.ttc",
    ];
    static readonly string[] LinuxFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    /// <summary>The path of a bold sans font file raylib can read (TTF or OTF), or null when there is none.</summary>
    public static string? FindBoldSans()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FirstReadable(WindowsFonts.Select(f => Path.Combine(dir, f)));
        }
        if (OperatingSystem.IsMacOS()) return FirstReadable(MacFonts);
        // Without a fontconfig answer only the fixed paths are tried. An answer must still pass
        // FirstReadable, so a match ending in .ttc falls through to them.
        return FirstReadable(FontConfigMatch() is { } match ? LinuxFallbacks.Prepend(match) : LinuxFallbacks);
    }

    static string? FirstReadable(IEnumerable<string> paths) =>
        paths.FirstOrDefault(p => File.Exists(p) && Path.GetExtension(p).ToLowerInvariant() is ".ttf" or ".otf");

    static string? FontConfigMatch()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            // A failed exit or blank output counts as no match, which keeps an empty path out of
            // the candidates.
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
