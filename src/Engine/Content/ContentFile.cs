using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The one way content files are read: only a regular file (a link is followed to one), of at most
/// <see cref="MaxBytes"/>. Anything else is refused with a <see cref="ContentException"/> naming the file: reading a
/// FIFO waits for a writer that never comes, and a link to a device such as the endless zero one would be read until
/// the memory runs out.
/// </summary>
public static class ContentFile
{
    /// <summary>The most a content file may hold: the largest the game ships is a few kilobytes.</summary>
    public const int MaxBytes = 32 << 20;

    /// <summary>What the file at <paramref name="path"/> is when it is no regular file ("a FIFO"), else null.</summary>
    public static string? NotAFile(string path) => Kind(path) switch
    {
        Type.Regular or Type.Unknown => null,
        Type.Fifo => "a FIFO",
        Type.CharacterDevice => "a character device",
        Type.BlockDevice => "a block device",
        Type.Socket => "a socket",
        Type.Directory => "a folder",
        _ => "not a regular file",
    };

    /// <summary>The bytes of a content file; <paramref name="shownAs"/> names it in a refusal.</summary>
    public static byte[] ReadAllBytes(string path, string shownAs)
    {
        Check(path, shownAs);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (file.Length > MaxBytes) throw TooLarge(shownAs, file.Length);
        // The length said at the open is not trusted to stay: the read stops one byte past the limit.
        var buffer = new byte[(int)file.Length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = file.Read(buffer, read, buffer.Length - read);
            if (n == 0) return buffer[..read];
            read += n;
        }
        if (file.ReadByte() >= 0) throw new ContentException($"{shownAs}: the file grew while it was read");
        return buffer;
    }

    /// <summary>The text of a content file, as <see cref="File.ReadAllText(string)"/> reads it (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadAllText(string path, string shownAs)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, shownAs)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Throws when the file at <paramref name="path"/> is no regular file, or larger than <see cref="MaxBytes"/>.</summary>
    public static void Check(string path, string shownAs)
    {
        if (NotAFile(path) is { } what) throw new ContentException($"{shownAs}: {what}, not a plain file; content is read only from plain files");
        var length = new FileInfo(path).Length; // the link's target's, for a link
        if (length > MaxBytes) throw TooLarge(shownAs, length);
    }

    static ContentException TooLarge(string shownAs, long length) =>
        new($"{shownAs}: {length:N0} bytes, more than the {MaxBytes / (1 << 20)} MB a content file may hold");

    enum Type { Unknown, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    // .NET tells a FIFO or a device from a file on no platform; Linux's statx does, in a layout that is the same on
    // every architecture. Elsewhere the kind stays unknown and only the size is held to.
    static Type Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return Type.Unknown;
        const int AtCurrentFolder = -100;
        const uint WantType = 0x1;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, buffer) != 0) return Type.Unknown; // gone: the open says so
        }
        catch (EntryPointNotFoundException) { return Type.Unknown; }
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000; // stx_mode, after the mask, block size, attributes, links and owner
        return mode switch
        {
            0x8000 => Type.Regular,
            0x4000 => Type.Directory,
            0x1000 => Type.Fifo,
            0x2000 => Type.CharacterDevice,
            0x6000 => Type.BlockDevice,
            0xC000 => Type.Socket,
            _ => Type.Other,
        };
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
