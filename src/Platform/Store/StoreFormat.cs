/*
 * Turns the settings table into one self-checking byte array and back. Encode writes header,
 * entries in ordinal key order and a closing SHA-256; TryDecode checks the hash first, then parses
 * forward with a single position, testing each length before it reads. The two must agree field by
 * field, so a layout change touches both, along with the length constants and Version. Bad content
 * yields null rather than an exception or a partly filled table.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Dustline.Platform.Store;

/// <summary>
/// On-disk layout of the settings store, little-endian:
/// magic "DUSTLINE-STORE\n", int32 version, int32 entry count, then per entry
/// byte kind, int32 key byte length, UTF-8 key, int32 value bits; then the SHA-256 of all
/// preceding bytes. Any truncation or flipped byte fails the hash.
/// </summary>
internal static class StoreFormat
{
    public const int Version = 1;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("DUSTLINE-STORE\n");
    /// <summary>
    /// Throws on a lone surrogate or malformed bytes instead of substituting U+FFFD, which could
    /// make two different keys collide.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private const int HashLength = 32;
    /// <summary>
    /// The 15 is the byte length of Magic and must change with it.
    /// </summary>
    private const int HeaderLength = 15 + 4 + 4;
    /// <summary>
    /// An entry with an empty key: 9 bytes.
    /// </summary>
    private const int MinEntryLength = 1 + 4 + 0 + 4;

    public static byte[] Encode(IReadOnlyDictionary<string, StoredValue> values)
    {
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        ms.Write(Magic);
        BinaryPrimitives.WriteInt32LittleEndian(word, Version);
        ms.Write(word);
        BinaryPrimitives.WriteInt32LittleEndian(word, values.Count);
        ms.Write(word);
        // Sorted so the same content always gives the same bytes.
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var v = values[key];
            byte[] keyBytes = StrictUtf8.GetBytes(key);
            ms.WriteByte((byte)v.Kind);
            BinaryPrimitives.WriteInt32LittleEndian(word, keyBytes.Length);
            ms.Write(word);
            ms.Write(keyBytes);
            BinaryPrimitives.WriteInt32LittleEndian(word, v.Bits);
            ms.Write(word);
        }
        // Hashes only the written part, since the stream's buffer may be longer than its content.
        byte[] hash = SHA256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(hash);
        return ms.ToArray();
    }

    /// <summary>Decodes a whole file; null when it is truncated, corrupt or of an unknown version.</summary>
    public static Dictionary<string, StoredValue>? TryDecode(ReadOnlySpan<byte> data)
    {
        // Under 55 bytes (23 + 32) the slices and header reads below could run out of range.
        if (data.Length < HeaderLength + HashLength)
            return null;
        var body = data[..^HashLength];
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data[^HashLength..]))
            return null;
        if (!body[..Magic.Length].SequenceEqual(Magic))
            return null;
        int pos = Magic.Length;
        if (BinaryPrimitives.ReadInt32LittleEndian(body[pos..]) != Version)
            return null;
        pos += 4;
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
        pos += 4;
        // Bounds the count before it sizes the dictionary: with 18 bytes left, at most 2 entries
        // fit.
        if (count < 0 || count > (body.Length - pos) / MinEntryLength)
            return null;

        var values = new Dictionary<string, StoredValue>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            if (body.Length - pos < MinEntryLength)
                return null;
            var kind = (ValueKind)body[pos];
            if (kind is not (ValueKind.Int or ValueKind.Float))
                return null;
            int keyLength = BinaryPrimitives.ReadInt32LittleEndian(body[(pos + 1)..]);
            pos += 5;
            // The 4 keeps room for the value bits; subtracting, rather than adding to keyLength,
            // cannot overflow.
            if (keyLength < 0 || keyLength > body.Length - pos - 4)
                return null;
            string key;
            try
            {
                key = StrictUtf8.GetString(body.Slice(pos, keyLength));
            }
            catch (DecoderFallbackException)
            {
                return null;
            }
            pos += keyLength;
            int bits = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
            pos += 4;
            // A repeated key rejects the file.
            if (!values.TryAdd(key, new StoredValue(kind, bits)))
                return null;
        }
        // Bytes left over after the last entry also make the file invalid.
        return pos == body.Length ? values : null;
    }
}
