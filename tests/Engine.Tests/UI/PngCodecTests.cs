/*
 * Checks PngCodec against small files built by hand, so that its decoder is tested apart from its
 * own encoder. Png picks the rows and colour type for a named kind, Zlib packs the rows, and
 * Chunks adds the signature, lengths and checksums. The same helpers also build the broken files,
 * which must be refused with a message naming the cause. One test loads a picture through a host's
 * store, and one sends pixels through Encode and Decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Every kind of PNG a painter's program writes reads as the same straight RGBA picture.</summary>
public sealed class PngCodecTests
{
    // A 2×2 picture: opaque red, half-transparent green, opaque blue, clear white.
    static readonly byte[] Expected = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 255, 255, 255, 0];
    // The same in grey: black opaque, mid grey half, white opaque, white clear.
    static readonly byte[] ExpectedGrey = [0, 0, 0, 255, 128, 128, 128, 128, 255, 255, 255, 255, 255, 255, 255, 0];

    /// <summary>
    /// Each name must have a case in Png, which throws ArgumentException for an unknown one.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "rgba8", "rgb8", "palette", "grey8", "grey-alpha8", "rgba16", "rgba8-interlaced" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_png_reads_as_straight_rgba(string kind)
    {
        var (w, h, rgba) = PngCodec.Decode(Png(kind));
        Assert.Equal((2, 2), (w, h));
        var expected = kind.StartsWith("grey", StringComparison.Ordinal) ? ExpectedGrey : Expected;
        // These two kinds carry no alpha, so every fourth byte is expected to be 255, and the
        // clear white pixel becomes opaque.
        if (kind is "rgb8" or "grey8") expected = expected.Select((b, i) => i % 4 == 3 ? (byte)255 : b).ToArray();
        Assert.Equal(expected, rgba);
    }

    [Fact]
    public void A_palette_png_is_a_sprite_of_the_content()
    {
        using var folder = TestContent.Folder();
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "Canvas"));
        File.WriteAllBytes(Path.Combine(root, "Canvas", "dot.png"), Png("palette"));
        // Declared after the folder, so it is disposed first, while its content root is still
        // held.
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, ContentRoot = root });
        var sprite = host.Store.Load<Sprite>("Canvas/dot")!;
        Assert.Equal(Expected, sprite.Pixels);
    }

    [Theory]
    [InlineData("GIF89a", "not a PNG file")]
    [InlineData("huge", "bad picture size 100000×100000")]
    [InlineData("cut", "the file ends inside a chunk")]
    [InlineData("flipped", "chunk IDAT is damaged (checksum mismatch)")]
    [InlineData("garbage", "the picture data is damaged")]
    public void A_file_that_is_no_readable_png_is_refused_saying_why(string kind, string message)
    {
        // "huge" claims 40 billion bytes of RGBA while holding a single byte. "cut" keeps the
        // 8-byte signature, the 25-byte IHDR chunk and 7 bytes of the next, so it stops within a
        // chunk's length and name. "garbage" gets a correct chunk checksum from Chunks, so only
        // the unpacking can fail.
        var file = kind switch
        {
            "GIF89a" => "GIF89a\0\0\0\0\0\0"u8.ToArray(),
            "huge" => Chunks(Header(100_000, 100_000, 6, 8), ("IDAT", Zlib([0])), ("IEND", [])),
            "cut" => Png("rgba8")[..40],
            "flipped" => Flipped(Png("rgba8")),
            _ => Chunks(Header(2, 2, 6, 8), ("IDAT", [1, 2, 3, 4, 5]), ("IEND", [])),
        };
        var e = Assert.Throws<FormatException>(() => PngCodec.Decode(file));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void What_we_write_reads_back_unchanged()
    {
        // 12,288 bytes in steps of 7, each keeping its low eight bits, so the pattern varies in
        // all four channels.
        var rgba = Enumerable.Range(0, 64 * 48 * 4).Select(i => (byte)(i * 7)).ToArray();
        Assert.Equal(rgba, PngCodec.Decode(PngCodec.Encode(64, 48, rgba, CompressionLevel.Fastest)).Rgba);
    }

    /// <summary>The picture above written as <paramref name="kind"/>, each row unfiltered.</summary>
    static byte[] Png(string kind)
    {
        byte[][] rows;
        var extra = new List<(string, byte[])>();
        (byte type, byte depth) = (6, 8);
        switch (kind)
        {
            case "rgba8": rows = [Expected[..8], Expected[8..]]; break;
            case "rgb8": type = 2; rows = [Rgb(Expected[..8]), Rgb(Expected[8..])]; break;
            case "palette":
                type = 3;
                // Four RGB colours; tRNS below gives their alphas by the same index, so index 1 is
                // green with alpha 128. Both chunks have to stand before IDAT.
                extra.Add(("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255]));
                extra.Add(("tRNS", [255, 128, 255, 0]));
                rows = [[0, 1], [2, 3]];
                break;
            case "grey8": type = 0; rows = [[0, 128], [255, 255]]; break;
            case "grey-alpha8": type = 4; rows = [[0, 255, 128, 128], [255, 255, 255, 0]]; break;
            case "rgba16": depth = 16; rows = [Wide(Expected[..8]), Wide(Expected[8..])]; break;
            case "rgba8-interlaced":
                // Adam7 on 2×2: pass 1 holds (0,0), pass 6 holds (1,0), pass 7 the second row.
                var raw = new List<byte>();
                // Each pass is a small picture with its own rows, so each gets its own filter
                // byte: 5 + 5 + 9 = 19 bytes.
                foreach (var row in new[] { Expected[..4], Expected[4..8], Expected[8..] }) { raw.Add(0); raw.AddRange(row); }
                var header = Header(2, 2, 6, 8);
                // The last header byte is the interlace method; 1 means Adam7. This case returns
                // by itself because the shared ending writes plain rows and a header without
                // interlacing.
                header[12] = 1;
                return Chunks(header, ("IDAT", Zlib(raw.ToArray())), ("IEND", []));
            default: throw new ArgumentException(kind);
        }
        // A PNG row starts with its filter type, here 0 for none: two RGBA rows of 8 bytes become
        // 18 bytes.
        var data = rows.SelectMany(r => new byte[] { 0 }.Concat(r)).ToArray();
        return Chunks(Header(2, 2, type, depth), [.. extra, ("IDAT", Zlib(data)), ("IEND", [])]);
    }

    static byte[] Flipped(byte[] png)
    {
        // Counted from the end: 12 bytes of IEND, 4 of the IDAT checksum, then data, so the 20th
        // byte from the end lies in the data. The array is changed in place.
        png[^20] ^= 0xFF; // inside the picture data
        return png;
    }

    static byte[] Rgb(byte[] rgba) => rgba.Where((_, i) => i % 4 != 3).ToArray();
    static byte[] Wide(byte[] bytes) => bytes.SelectMany(b => new[] { b, b }).ToArray(); // 16 bits: v * 257

    static byte[] Header(int width, int height, byte type, byte depth)
    {
        // Width and height take bytes 0 to 7, depth and colour type 8 and 9. The last three stay
        // 0: standard compression, standard filtering, no interlacing.
        var h = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(h, width);
        BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), height);
        (h[8], h[9]) = (depth, type);
        return h;
    }

    static byte[] Zlib(byte[] data)
    {
        using var ms = new MemoryStream();
        // The inner using closes the compressor before ToArray, since the end of the stream is
        // only written then.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    static byte[] Chunks(byte[] header, params (string Name, byte[] Data)[] chunks)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (name, data) in chunks.Prepend(("IHDR", header)))
        {
            // The checksum covers name and data, but the length written before them counts the
            // data alone: IEND has length 0 and still takes 12 bytes.
            var body = System.Text.Encoding.ASCII.GetBytes(name).Concat(data).ToArray();
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            ms.Write(word);
            ms.Write(body);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
            ms.Write(word);
        }
        return ms.ToArray();
    }

    static uint Crc(byte[] data)
    {
        // The CRC-32 that PNG uses, bit by bit with the lowest bit first. It starts with all bits
        // set and is inverted at the end.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
