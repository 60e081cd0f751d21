/*
 * Checks that DocumentFetcher.Decode turns PNG bytes into RGBA pixels and refuses bodies that are
 * broken or too large. The input is built in memory: Png packs the rows, Chunk frames each block
 * with its length and checksum, and Crc32 works that checksum out. The tests hand the bytes to
 * Decode with a size limit and look at the picture or the failure it returns.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dustline.Platform.Services;
using Xunit;

namespace Dustline.Platform.Tests;

public class PictureDecodeTests
{
    /// <summary>A PNG of the given size, every pixel the colour; <paramref name="claimed"/> overrides the size the header states.</summary>
    static byte[] Png(int w, int h, byte r, byte g, byte b, (int W, int H)? claimed = null)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var packed = new MemoryStream();
        // Disposing the compressor writes out its last bytes, so this must end before packed is
        // read; leaveOpen keeps packed from being closed with it.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, claimed?.W ?? w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimed?.H ?? h);
        // Eight bits per channel and colour type 6, which is RGBA, to match the four bytes written
        // per pixel.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string kind, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // A PNG checksum covers the kind and the data but not the length, so those two are joined
        // first.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(kind, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        s.Write(word);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void A_picture_is_decoded_to_rgba_rows_top_to_bottom()
    {
        var got = DocumentFetcher.Decode(Png(3, 2, 200, 100, 50), 1000);
        Assert.True(got.Ok, got.Detail);
        Assert.Equal((3, 2), (got.Picture!.Width, got.Picture.Height));
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, got.Picture.Rgba[^4..]);
    }

    /// <summary>
    /// These run against a limit of 64 * 63 = 4032. The 64 x 64 picture has 4096 pixels, one row
    /// too many; the 40 x 40 one has 1600, but is cut off at 60 bytes, inside its IDAT chunk.
    /// </summary>
    public static TheoryData<byte[], FetchFailure> Refused => new()
    {
        { System.Text.Encoding.UTF8.GetBytes("<html>not a picture</html>"), FetchFailure.NotAPicture },
        { Array.Empty<byte>(), FetchFailure.NotAPicture },
        { Png(40, 40, 1, 2, 3)[..60], FetchFailure.NotAPicture },
        // The header says 5000 x 5000: refused before anything is unpacked.
        { Png(2, 2, 1, 2, 3, claimed: (5000, 5000)), FetchFailure.TooLarge },
        { Png(64, 64, 1, 2, 3), FetchFailure.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_body_that_is_not_a_picture_or_unpacks_too_big_is_refused(byte[] body, FetchFailure failure)
    {
        var got = DocumentFetcher.Decode(body, 64 * 63);
        Assert.Equal(failure, got.Failure);
        Assert.Null(got.Picture);
    }
}
