using System.Text;

namespace Engine;

/// <summary>
/// Reads a file the game keeps for the player (the save, the settings): only a regular file, a link followed to one,
/// of at most <see cref="MaxBytes"/>. A FIFO there would hold the start until a writer came (and a signal could not end
/// the wait), and a link to the endless zero device would be read until the memory ran out; either throws an
/// <see cref="IOException"/>, which the reader takes as a file it cannot read.
/// </summary>
public static class KeptFile
{
    /// <summary>Far more than any save or settings file holds (a few kilobytes).</summary>
    public const int MaxBytes = 4 << 20;

    public static string ReadAllText(string path)
    {
        if (ContentFile.NotAFile(path) is { } what) throw new IOException($"{what}, not a plain file");
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // Read to one byte past the limit whatever the length said at the open: it is not trusted to stay.
        var kept = new MemoryStream((int)Math.Min(file.CanSeek ? file.Length : 0, MaxBytes) + 1);
        var chunk = new byte[16 << 10];
        for (int n; kept.Length <= MaxBytes && (n = file.Read(chunk, 0, chunk.Length)) > 0;) kept.Write(chunk, 0, n);
        if (kept.Length > MaxBytes) throw new IOException($"more than the {MaxBytes >> 20} MB such a file may hold");
        kept.Position = 0;
        using var reader = new StreamReader(kept, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
