using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Counts the left button's presses and releases as the window system reports them. Raylib keeps only the button's
/// state, which it samples once a frame, so a press and a release that arrive between two frames (a quick click, a
/// touchpad tap) never show in it. We put our own listener in front of raylib's on its window-system library, pass
/// every event on to raylib, and count them on the way.
///
/// Raylib links that library in without exporting it. Where its entry point is not exported we look it up in the
/// symbol table of the raylib library file that is loaded (Linux builds keep it); where neither works, <see cref="Listening"/>
/// stays false and the host samples the state alone, as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    const string SetCallback = "glfwSetMouseButtonCallback";
    const int LeftButton = 0, Release = 0, Press = 1;

    static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint> _setCallback;
    static bool _searched;
    static delegate* unmanaged<nint, int, int, int, void> _raylibListener;
    static int _presses, _releases;

    /// <summary>True once the listener sits on the current window.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Puts the listener on the window just opened (raylib has set its own by then).</summary>
    public static void Install(TextWriter log, string logPrefix)
    {
        Listening = false;
        _presses = _releases = 0;
        if (!_searched)
        {
            _searched = true;
            try { _setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)FindSetCallback(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
            {
                _setCallback = null;
            }
            if (_setCallback == null)
                log.WriteLine(LogLine.Of(logPrefix, "the mouse is read once a frame on this system; a very quick click may be missed."));
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (_setCallback == null || window == 0) return;
        _raylibListener = (delegate* unmanaged<nint, int, int, int, void>)_setCallback(window, &OnButton);
        Listening = true;
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) _presses++;
            else if (action == Release) _releases++;
        }
        if (_raylibListener != null) _raylibListener(window, button, action, mods);
    }

    static nint FindSetCallback()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return 0;
        if (NativeLibrary.TryGetExport(library, SetCallback, out var exported)) return exported;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, "InitWindow", out var anchor)) return 0;
        var file = MappedFile(anchor);
        if (file == null) return 0;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(file), "InitWindow", SetCallback);
        if (symbols.Length < 2 || symbols[0] == 0 || symbols[1] == 0) return 0;
        // Both are in the same file: the distance between them in the file is their distance in memory.
        return anchor - (nint)symbols[0] + (nint)symbols[1];
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < start || (ulong)address >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of named functions in a 64-bit little-endian ELF file's symbol table.</summary>
    static class ElfSymbols
    {
        public static ulong[] Read(byte[] elf, params string[] names)
        {
            var found = new ulong[names.Length];
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
                || elf[4] != 2 || elf[5] != 1)
                return found;
            var span = elf.AsSpan();
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (var i = 0; i < count; i++)
            {
                var header = Slice(span, sectionsAt + (long)i * entrySize, 64);
                const uint symbolTable = 2;
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != symbolTable) continue;
                var table = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
                var symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
                var stringsHeader = Slice(span, sectionsAt + (long)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * entrySize, 64);
                var strings = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
                if (symbolSize < 24) continue;
                for (long at = 0; at + symbolSize <= table.Length; at += symbolSize)
                {
                    var symbol = table.Slice((int)at, 24);
                    const int function = 2;
                    if ((symbol[4] & 0xF) != function) continue;
                    var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                    var end = name.IndexOf((byte)0);
                    if (end < 0) continue;
                    name = name[..end];
                    for (var n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                            found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
            return found;
        }

        static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long start, long length)
        {
            if (start < 0 || length < 0 || start + length > span.Length) throw new InvalidDataException("a section lies outside the file");
            return span.Slice((int)start, (int)length);
        }
    }
}
