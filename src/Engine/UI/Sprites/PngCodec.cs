using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Engine;

/// <summary>
/// Reads and writes PNG pictures as straight-alpha RGBA, top row first. Every kind of PNG is read, through StbImageSharp;
/// the writer is our own, the fastest there is for a screenshot taken while a frame waits (bench -- png).
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="level">How hard to compress: a screenshot taken while a frame waits to be shown wants it done fast.</param>
    public static byte[] Encode(int width, int height, byte[] rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("rgba must hold width × height pixels");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Depth 8 with colour type 6 means 8-bit RGBA; the last three bytes stay zero for standard
        // compression, standard filtering and no interlacing.
        header[8] = 8; header[9] = 6;
        WriteChunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The stream must be closed before raw is read, because closing flushes the last
            // compressed bytes and the trailing checksum.
            using (var z = new ZLibStream(raw, level, leaveOpen: true))
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 stores the bytes unchanged.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Any PNG picture (palette, grey, with or without alpha, 8 or 16 bits, interlaced or not) as 8-bit straight RGBA,
    /// decoded by StbImageSharp. Before it, every chunk's checksum is held to (the decoder trusts them, and a flipped
    /// bit would come out as wrong pixels) and the picture's size to <see cref="MaxPixels"/>. A file that is no PNG, a
    /// damaged one or one too large raises a <see cref="FormatException"/> saying why.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("not a PNG file");
        CheckChunks(file);
        ImageResult image;
        try { image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new FormatException("the picture data is damaged: " + e.Message); }
        if (image.Data.Length != image.Width * image.Height * 4) throw new FormatException("the picture data is shorter than the picture");
        return (image.Width, image.Height, image.Data);
    }

    /// <summary>The most pixels a picture may have (8192 × 8192): a few bytes can ask for more than the memory holds.</summary>
    public const long MaxPixels = 1L << 26;

    static void CheckChunks(byte[] file)
    {
        var pos = 8;
        for (var first = true; ; first = false)
        {
            if (pos + 12 > file.Length) throw new FormatException("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (length < 0 || pos + 12L + length > file.Length) throw new FormatException("a chunk runs past the end of the file");
            var name = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (Crc(file.AsSpan(pos + 4, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length)))
                throw new FormatException($"chunk {name} is damaged (checksum mismatch)");
            if (first)
            {
                if (name != "IHDR" || length < 8) throw new FormatException("no IHDR chunk");
                long width = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos + 8)), height = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos + 12));
                if (width <= 0 || height <= 0 || width * height > MaxPixels) throw new FormatException($"bad picture size {width}×{height}");
            }
            if (name == "IEND") return;
            pos += 12 + length;
        }
    }

    /// <summary>
    /// The length counts the data alone, while the checksum also takes in the name, so name and
    /// data go into one buffer.
    /// </summary>
    static void WriteChunk(Stream s, string name, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(name, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        s.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight steps, one per bit of n, lowest bit first, so that Crc can take a whole byte
            // with one lookup.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
