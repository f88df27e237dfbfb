/*
 * Builds PNG bytes in memory so that tests can meet a header whose size has nothing to do with the
 * pixel data behind it. Claiming writes the signature and three chunks, and Chunk frames each one
 * with its length and a Crc32 checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.TestSupport;

/// <summary>Builds small PNG files by hand, with valid checksums, whose header may claim any size.</summary>
public static class PngForge
{
    public static byte[] Claiming(uint width, uint height)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        // The data is 2048 zero bytes whatever size is claimed. The stream must be disposed before
        // raw is copied, because that writes the end of the compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[2048]);
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data only, while the checksum covers type and data. The type must
        // be four ASCII letters.
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4).ToArray().Concat(data).ToArray()));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
