using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine;

/// <summary>
/// The chunk structure of a PNG file: lengths inside the data, checksums, header first, end
/// chunk present. The pixel decoder reads chunks without checking any of this, so a damaged or
/// cut-off file would otherwise come out as wrong pixels instead of an error.
/// </summary>
internal static class PngChunks
{
    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private const int ColourTypePalette = 3;

    /// <summary>What the checked file declares: its colour type, palette size, and whether it carries a transparency chunk.</summary>
    public readonly record struct Summary(int ColourType, int PaletteCount, bool HasTransparency)
    {
        public bool UsesPalette => ColourType == ColourTypePalette;
    }

    public static bool Check(ReadOnlySpan<byte> data, out Summary summary, out string error)
    {
        summary = default;
        if (!data.StartsWith(Signature))
        {
            error = "not a PNG image (bad signature)";
            return false;
        }
        int colourType = -1, paletteCount = 0;
        bool transparency = false;
        int pos = Signature.Length;
        while (pos < data.Length)
        {
            if (!ReadChunk(data, ref pos, out var type, out var body, out error)) return false;
            if (colourType < 0 && !type.SequenceEqual("IHDR"u8))
            {
                error = "the PNG image has no header chunk";
                return false;
            }
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length != 13)
                {
                    error = "the PNG header chunk has the wrong length";
                    return false;
                }
                colourType = body[9];
            }
            else if (type.SequenceEqual("PLTE"u8)) paletteCount = body.Length / 3;
            else if (type.SequenceEqual("tRNS"u8)) transparency = true;
            else if (type.SequenceEqual("IEND"u8))
            {
                summary = new Summary(colourType, paletteCount, transparency);
                return true;
            }
        }
        error = "the PNG data is truncated (no end chunk)";
        return false;
    }

    /// <summary>A copy of a checked PNG file with its palette chunk's body replaced.</summary>
    public static byte[] WithPalette(ReadOnlySpan<byte> data, ReadOnlySpan<byte> palette)
    {
        using var output = new MemoryStream(data.Length + palette.Length);
        output.Write(Signature);
        int pos = Signature.Length;
        while (pos < data.Length && ReadChunk(data, ref pos, out var type, out var body, out _))
        {
            WriteChunk(output, type, type.SequenceEqual("PLTE"u8) ? palette : body);
            if (type.SequenceEqual("IEND"u8)) break;
        }
        return output.ToArray();
    }

    /// <summary>The chunk at pos, moving pos past it; false with the reason when it runs off the data or fails its checksum.</summary>
    private static bool ReadChunk(ReadOnlySpan<byte> data, ref int pos, out ReadOnlySpan<byte> type, out ReadOnlySpan<byte> body, out string error)
    {
        type = body = default;
        error = "the PNG data is truncated";
        if (data.Length - pos < 12) return false;
        uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
        if (length > data.Length - pos - 12) return false;
        var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
        uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
        if (Crc32.HashToUInt32(typeAndBody) != crc)
        {
            error = $"the PNG chunk {Name(typeAndBody)} is corrupt (checksum mismatch)";
            return false;
        }
        type = typeAndBody[..4];
        body = typeAndBody[4..];
        pos += 12 + (int)length;
        error = "";
        return true;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        output.Write(type);
        output.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }

    private static string Name(ReadOnlySpan<byte> typeAndBody)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = typeAndBody[i] is >= 32 and < 127 ? (char)typeAndBody[i] : '?';
        return new string(name);
    }
}
