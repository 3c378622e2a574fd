/*
 * Turns PNG bytes into bottom-up RGBA pixels and back again, touching only in-memory buffers.
 * Decoding walks the chunks first, checking each checksum and gathering header, palette,
 * transparency and compressed data; only then does it inflate the rows, undo their filters in
 * place and expand every pixel to four bytes. Encoding runs the other way: it flips the rows,
 * picks a filter for each, compresses them and wraps the result in three chunks. Both directions
 * share one filter predictor and one checksum routine, so a change to either must suit reading and
 * writing alike. The only shared state is two tables filled at type initialisation and not written
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads and writes PNG images of 8-bit channels. Pixels go in and out as RGBA bytes with the
/// bottom row first, the way textures keep them. Anything it cannot read fails with an
/// <see cref="InvalidDataException"/> that says why; it never reads past the data it is given.
/// </summary>
internal static class PngCodec
{
    /// <summary>Largest width or height read or written.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest pixel count read, so a tiny file cannot ask for gigabytes.</summary>
    public const long MaxPixels = 1L << 26;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A decoded image: RGBA bytes, bottom row first; whether the file carried any transparency.</summary>
    public readonly record struct Image(int Width, int Height, byte[] Rgba, bool HasAlpha);

    /// <summary>
    /// Works in two passes because the image data may be spread over several chunks and can only be
    /// inflated once all are gathered. Every limit on size and format is checked in the header,
    /// before the pixel buffers are allocated.
    /// </summary>
    public static Image Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG image (bad signature)");
        int pos = Signature.Length;
        int width = 0, height = 0, colorType = 0;
        bool headerSeen = false, ended = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        ushort[]? colorKey = null;
        using var compressed = new MemoryStream();
        while (pos < data.Length)
        {
            // A chunk costs at least 12 bytes: four each for length, type and checksum. This check
            // also keeps the subtraction on the length test from going negative.
            if (data.Length - pos < 12) throw new InvalidDataException("the PNG data is truncated");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The length is compared while still unsigned, so the casts to int below cannot wrap
            // and the slices stay inside the data. With 57 bytes left, for example, a body of up
            // to 45 is accepted.
            if (length > int.MaxValue || length > data.Length - pos - 12) throw new InvalidDataException("the PNG data is truncated");
            // The checksum covers the type and the body but not the length, so the two are sliced
            // together.
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc(typeAndBody) != crc) throw new InvalidDataException($"the PNG chunk {ChunkName(typeAndBody)} is corrupt (checksum mismatch)");
            string type = ChunkName(typeAndBody);
            var body = typeAndBody[4..];
            pos += 12 + (int)length;
            // With the header forced to come first, the cases below can rely on colorType being
            // set.
            if (!headerSeen && type != "IHDR") throw new InvalidDataException("the PNG image has no header chunk");
            switch (type)
            {
                case "IHDR":
                    if (headerSeen) throw new InvalidDataException("the PNG image has two header chunks");
                    if (body.Length != 13) throw new InvalidDataException("the PNG header chunk has the wrong length");
                    headerSeen = true;
                    // Clamping to int.MaxValue keeps the checked cast from throwing, so a huge
                    // size reaches the "too large" message like any other bad one.
                    width = checked((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue));
                    height = checked((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue));
                    int depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0) throw new InvalidDataException("the PNG image has no pixels");
                    if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                        throw new InvalidDataException($"the PNG image is too large ({width}×{height})");
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"the PNG colour type {colorType} is invalid");
                    if (depth != 8) throw new InvalidDataException($"PNG images of bit depth {depth} are not supported (only 8 bits per channel)");
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("the PNG compression or filter method is unknown");
                    if (body[12] == 1) throw new InvalidDataException("interlaced PNG images are not supported");
                    if (body[12] != 0) throw new InvalidDataException($"the PNG interlace method {body[12]} is invalid");
                    break;
                case "PLTE":
                    // At three bytes an entry, 768 bytes is 256 entries, as many as a one-byte
                    // index can address.
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) throw new InvalidDataException("the PNG palette has the wrong length");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The chunk's meaning depends on the colour type: one alpha per palette entry
                    // for type 3, or a single colour to treat as transparent for types 0 and 2.
                    // The palette must already have been read, since its entry count limits the
                    // alphas.
                    if (colorType == 3)
                    {
                        if (palette is null || body.Length > palette.Length / 3) throw new InvalidDataException("the PNG transparency chunk does not fit the palette");
                        paletteAlpha = body.ToArray();
                    }
                    else if (colorType == 0 && body.Length == 2) colorKey = new[] { BinaryPrimitives.ReadUInt16BigEndian(body) };
                    else if (colorType == 2 && body.Length == 6)
                        colorKey = new[] { BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]) };
                    else throw new InvalidDataException("the PNG transparency chunk is invalid for this colour type");
                    break;
                case "IDAT":
                    // Bodies are joined end to end, because the chunks are slices of one zlib
                    // stream and a cut may fall anywhere in it.
                    compressed.Write(body);
                    break;
                case "IEND":
                    // The break below leaves only the switch, so this flag is what stops the chunk
                    // loop. Bytes after the end chunk are not looked at.
                    ended = true;
                    break;
                default:
                    // Ancillary chunks (lower-case first letter) only add information we can do without.
                    if ((typeAndBody[0] & 0x20) == 0) throw new InvalidDataException($"the PNG image needs the unknown chunk {type}");
                    break;
            }
            if (ended) break;
        }
        if (!ended) throw new InvalidDataException("the PNG data is truncated (no end chunk)");
        if (compressed.Length == 0) throw new InvalidDataException("the PNG image has no image data");
        if (colorType == 3 && palette is null) throw new InvalidDataException("the PNG image has no palette");

        // Bytes per pixel in the file, which is also the distance back to the left neighbour when
        // unfiltering. A palette pixel is a single index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: an RGB image 5 wide has a stride
        // of 15 and takes 16 bytes a row.
        var raw = new byte[(long)(stride + 1) * height];
        // The writes left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int got = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends. Inflated bytes beyond the expected size are left unread.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < raw.Length) throw new InvalidDataException("the PNG image data is truncated");
        }
        // Most damage comes as invalid data; a stream zlib itself cannot go on with (one asking for a preset
        // dictionary, say) comes as the IOException behind it.
        catch (Exception e) when (e is InvalidDataException or IOException && e.Message != "the PNG image data is truncated")
        {
            throw new InvalidDataException("the PNG image data is corrupt: " + e.Message, e);
        }

        Unfilter(raw, stride, height, channels);
        var rgba = new byte[(long)width * height * 4];
        // Tells whether the file has a means of transparency, not whether a pixel uses it: an RGBA
        // file with every alpha at 255 still gives true.
        bool hasAlpha = colorType is 4 or 6 || paletteAlpha is not null || colorKey is not null;
        int paletteCount = palette is null ? 0 : palette.Length / 3;
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1;
            // Files store the top row first, so rows are written in reverse. In an image 2 wide
            // and 3 high, file row 0 goes to byte 16 and row 2 to byte 0.
            int dst = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0:
                        r = g = b = raw[src + x];
                        if (colorKey is not null && colorKey[0] == r) a = 0;
                        break;
                    case 2:
                        r = raw[src + x * 3]; g = raw[src + x * 3 + 1]; b = raw[src + x * 3 + 2];
                        if (colorKey is not null && colorKey[0] == r && colorKey[1] == g && colorKey[2] == b) a = 0;
                        break;
                    case 3:
                        int index = raw[src + x];
                        // The check runs per pixel because a palette may hold fewer than 256
                        // entries while the index byte can be anything.
                        if (index >= paletteCount) throw new InvalidDataException($"the PNG image uses palette entry {index} of {paletteCount}");
                        r = palette![index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end
                        // keep the opaque 255.
                        if (paletteAlpha is not null && index < paletteAlpha.Length) a = paletteAlpha[index];
                        break;
                    case 4:
                        r = g = b = raw[src + x * 2]; a = raw[src + x * 2 + 1];
                        break;
                    default:
                        r = raw[src + x * 4]; g = raw[src + x * 4 + 1]; b = raw[src + x * 4 + 2]; a = raw[src + x * 4 + 3];
                        break;
                }
                rgba[dst] = r; rgba[dst + 1] = g; rgba[dst + 2] = b; rgba[dst + 3] = a;
            }
        }
        return new Image(width, height, rgba, hasAlpha);
    }

    /// <summary>Undoes the per-row filters in place; each row keeps its filter byte in front.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        // Rows must go from top to bottom, and bytes from left to right, since each prediction
        // uses neighbours that have already been restored.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            // Predict treats any number above 3 as Paeth, so unknown filters have to be stopped
            // here.
            if (filter > 4) throw new InvalidDataException($"the PNG image uses the unknown row filter {filter}");
            if (filter == 0) continue;
            // The row above starts its pixels at row - (stride + 1) + 1, which is row - stride. On
            // the top row this is negative, and the top flag keeps it from being used.
            int cur = row + 1, prev = row - stride;
            bool top = y == 0;
            for (int i = 0; i < stride; i++)
            {
                int left = i >= bpp ? raw[cur + i - bpp] : 0;
                int up = top ? 0 : raw[prev + i];
                int upLeft = !top && i >= bpp ? raw[prev + i - bpp] : 0;
                // The sum wraps modulo 256, undoing the encoder's wrapped subtraction: a stored
                // 250 with a prediction of 10 gives 4.
                raw[cur + i] += (byte)Predict(filter, left, up, upLeft);
            }
        }
    }

    /// <summary>What a row filter predicts a byte from its left, upper and upper-left neighbours.</summary>
    private static int Predict(int filter, int left, int up, int upLeft) => filter switch
    {
        0 => 0,
        1 => left,
        2 => up,
        3 => (left + up) >> 1,
        _ => Paeth(left, up, upLeft),
    };

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c. With 10, 20 and 10 the estimate is 20,
    /// so b is returned. Ties go to a, then b, then c; the order must stay, or files would decode
    /// to different pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>A PNG of RGBA bytes (bottom row first); without alpha the file is RGB.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a size from 1 to " + MaxSide);
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Too few pixels for the size", nameof(rgba));
        int channels = withAlpha ? 4 : 3;
        int stride = width * channels;
        // Row buffers are reused for the whole image. After each row prev and cur swap, so prev
        // holds the unfiltered row above, which is what the decoder will have at that point.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];
        using var idat = new MemoryStream();
        // Disposing the compressor writes out the last of its data, so this block must close
        // before idat is read; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                int src = (height - 1 - y) * width * 4;
                for (int x = 0; x < width; x++)
                    for (int c = 0; c < channels; c++) cur[x * channels + c] = rgba[src + x * 4 + c];
                // The filter whose output has the smallest sum of magnitudes usually packs best.
                int bestFilter = 0;
                // Starting at the maximum makes filter 0 win its first comparison, so best is
                // always filled.
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long score = FilterRow(f, cur, prev, y == 0, channels, trial);
                    // Swapping the two arrays keeps the winning row without a copy, and the next
                    // trial overwrites the loser. On equal scores the lower filter number stays.
                    if (score < bestScore) { bestScore = score; bestFilter = f; (best, trial) = (trial, best); }
                }
                z.WriteByte((byte)bestFilter);
                z.Write(best);
                (prev, cur) = (cur, prev);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR", header);
        // GetBuffer exposes the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        WriteChunk(png, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// Filters one row into output and returns its score. It reads the unfiltered cur and prev and
    /// leaves both unchanged, so all five filters can be tried on the same row.
    /// </summary>
    private static long FilterRow(int filter, byte[] cur, byte[] prev, bool top, int bpp, byte[] output)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int left = i >= bpp ? cur[i - bpp] : 0;
            int up = top ? 0 : prev[i];
            int upLeft = !top && i >= bpp ? prev[i - bpp] : 0;
            byte v = (byte)(cur[i] - Predict(filter, left, up, upLeft));
            output[i] = v;
            // Bytes count as signed distances from zero: 3 scores 3, and 250, standing for -6,
            // scores 6.
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        // Type and body are joined in one array because Crc takes a single span covering both.
        var typeAndBody = new byte[4 + body.Length];
        for (int i = 0; i < 4; i++) typeAndBody[i] = (byte)type[i];
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        s.Write(word);
    }

    /// <summary>
    /// Unprintable bytes become '?', which keeps error messages readable. No chunk type handled by
    /// name contains one, so such a name falls to the default case.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> typeAndBody)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = typeAndBody[i] is >= 32 and < 127 ? (char)typeAndBody[i] : '?';
        return new string(name);
    }

    /// <summary>
    /// The standard CRC-32, one table lookup per byte, with all bits inverted before and after. The
    /// four bytes of "IEND" alone give 0xAE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is what remains of byte n after eight single-bit steps, which lets Crc take a whole
    /// byte at once. For 128, seven shifts bring it down to 1 and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
