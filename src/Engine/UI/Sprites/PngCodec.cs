/*
 * Converts between raw RGBA bytes and PNG files held in memory. Encode writes the signature, then
 * header, picture data and end marker through WriteChunk, which adds length and checksum. Decode
 * walks the chunks in file order, checking checksums and gathering the compressed data, then
 * inflates it, has Unfilter restore the bytes, and widens RGB to RGBA. Both directions share Crc
 * and its table, which is filled once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads and writes PNG pictures as straight-alpha RGBA, top row first. Reads the kinds we write ourselves and the
/// window host's screenshots hold: 8-bit RGB and RGBA, not interlaced; any other file raises a
/// <see cref="FormatException"/> saying why.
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

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("not a PNG file");
        int width = 0, height = 0, depth = 0, type = -1;
        using var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, name and checksum of four each, with no
            // data.
            if (pos + 12 > file.Length) throw new FormatException("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (length < 0 || pos + 12 + length > file.Length) throw new FormatException("a chunk runs past the end of the file");
            var name = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (Crc(file.AsSpan(pos + 4, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length)))
                throw new FormatException($"chunk {name} is damaged (checksum mismatch)");
            switch (name)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8]; type = data[9];
                    if (data[12] != 0) throw new FormatException("interlaced PNG files are not supported");
                    // The cap of 67,108,864 pixels keeps width * height * 4 within int range for
                    // the buffers below; the product is taken as long so that it can't wrap before
                    // the test.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new FormatException($"bad picture size {width}×{height}");
                    break;
                // One compressed stream may be split over several chunks, so they are joined
                // before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (type < 0) throw new FormatException("no IHDR chunk");
        var channels = type switch { 2 => 3, 6 => 4, _ => throw new FormatException($"colour type {type} is not supported (only 8-bit RGB and RGBA)") };
        if (depth != 8) throw new FormatException($"bit depth {depth} is not supported (only 8-bit RGB and RGBA)");

        var bpp = channels;
        var stride = width * bpp;
        // One extra byte per row holds its filter type: an RGB picture 2 pixels wide has 7 bytes a
        // row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            try
            {
                // Read may return less than asked, so it repeats until the buffer is full or the
                // stream ends.
                while (read < raw.Length) { var n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
            }
            catch (InvalidDataException e) { throw new FormatException("the picture data is damaged: " + e.Message); }
            if (read < raw.Length) throw new FormatException("the picture data is shorter than the picture");
        }
        Unfilter(raw, stride, height, bpp);

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var p = x * channels;
                for (var k = 0; k < channels; k++) rgba[o + k] = row[p + k];
                if (channels == 3) rgba[o + 3] = 255;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Works in place, top down and left to right, since the bytes left and above must already be
    /// restored when a later byte adds them.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            // The pixels of row y - 1 begin at start - (stride + 1) + 1, which is start - stride.
            var prev = y > 0 ? raw.AsSpan(start - stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0; a is the byte one pixel left, b the
                // one above, c the one above left.
                int a = i >= bpp ? row[i - bpp] : 0, b = y > 0 ? prev[i] : 0, c = i >= bpp && y > 0 ? prev[i - bpp] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + a),
                    2 => (byte)(row[i] + b),
                    3 => (byte)(row[i] + (a + b) / 2),
                    4 => (byte)(row[i] + Paeth(a, b, c)),
                    _ => throw new FormatException($"unknown row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20 and 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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
