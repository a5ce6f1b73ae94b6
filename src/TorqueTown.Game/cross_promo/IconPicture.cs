/*
 * Decodes PNG bytes into an engine texture. Load reads a cached file and wraps the texture in a
 * sprite, while IsPicture runs the same decoder on bytes in memory under the same size limit.
 * DecodeOrThrow walks the chunks, inflates the joined image data, has Unfilter rebuild the rows
 * and converts each pixel to a Color. Decode turns the exceptions that malformed data raises into
 * null, so callers test for null. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.CrossPromo;

/// <summary>
/// Turns a cached icon file into a picture. Only PNG files of at most <see cref="MaxSide"/> pixels a
/// side are read (8-bit grey, grey with alpha, RGB, RGBA or palette, not interlaced); anything else
/// is refused without being unpacked, so a hostile file cannot ask for gigabytes.
/// </summary>
public static class IconPicture
{
    public const int MaxSide = 512;
    public const long MaxFileBytes = 2L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The icon as a sprite covering the whole picture, or null when the file is missing or not a picture we read.</summary>
    public static Sprite? Load(string path)
    {
        try
        {
            // The length comes from the file system first, so an oversized file is refused before
            // its bytes are read into memory.
            if (!File.Exists(path) || new FileInfo(path).Length > MaxFileBytes) return null;
            var tex = Decode(File.ReadAllBytes(path));
            if (tex is null) return null;
            tex.Name = Path.GetFileName(path);
            return Sprite.Create(tex);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether the bytes are a PNG we can show (checked before an icon is kept).</summary>
    public static bool IsPicture(byte[] bytes) => bytes.LongLength <= MaxFileBytes && Decode(bytes) is not null;

    /// <summary>
    /// DecodeOrThrow indexes and slices without checking each chunk's length. A header that is too
    /// short or a corrupt zlib stream therefore surfaces as one of these exceptions and ends as
    /// null.
    /// </summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        try { return DecodeOrThrow(bytes); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException) { return null; }
    }

    private static Texture2D? DecodeOrThrow(byte[] bytes)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: 12 bytes of framing and 13 of
        // data.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, alphas = null;
        using var idat = new MemoryStream();
        while (pos + 12 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // 12L makes the sum a long. With int arithmetic a length near int.MaxValue would wrap
            // to a negative number and pass the check.
            if (len < 0 || pos + 12L + len > bytes.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) return null;
                    if (data[8] != 8 || data[12] != 0) return null; // 8 bits a sample, not interlaced
                    colorType = data[9];
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) return null;
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": alphas = data.ToArray(); break;
                // The image data may be split over several IDAT chunks that form one zlib stream,
                // so they are joined before inflating.
                case "IDAT": idat.Write(data); break;
                // A break would leave only the switch, so the loop is ended by moving pos to the
                // end.
                case "IEND": pos = bytes.Length; continue;
            }
            pos += 12 + len;
        }
        if (colorType < 0 || (colorType == 3 && palette is null)) return null;
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is stored as one filter byte followed by stride bytes: a 2 by 2 RGB picture has
        // stride 6 and needs 14 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, hence the loop. Zero means the data
            // ended before the last row, and the picture is refused.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        var pixels = Unfilter(raw, stride, height, channels);
        var tex = new Texture2D(width, height) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * stride + x * channels;
                Color c = colorType switch
                {
                    0 => Grey(pixels[i], 255),
                    4 => Grey(pixels[i], pixels[i + 1]),
                    2 => Rgb(pixels[i], pixels[i + 1], pixels[i + 2], 255),
                    6 => Rgb(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]),
                    _ => Indexed(palette!, alphas, pixels[i]),
                };
                // Files list the top row first; engine textures keep the bottom row first.
                tex.SetPixel(x, height - 1 - y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Rebuilds rows from top to bottom and left to right, because a (left), b (above) and c (above
    /// left) are read from bytes already rebuilt in outp. Neighbours outside the picture count as
    /// 0. Stepping back bpp bytes reaches the same channel of the previous pixel.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var outp = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? outp[dst + x - bpp] : 0;
                int b = y > 0 ? outp[dst - stride + x] : 0;
                int c = x >= bpp && y > 0 ? outp[dst - stride + x - bpp] : 0;
                int v = raw[src + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                };
                // The cast keeps the low 8 bits, as PNG filters add modulo 256: 200 + 100 = 300 is
                // stored as 44.
                outp[dst + x] = (byte)v;
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color Grey(byte v, byte a) => new(v / 255f, v / 255f, v / 255f, a / 255f);
    private static Color Rgb(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static Color Indexed(byte[] palette, byte[]? alphas, byte index)
    {
        if (index * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index out of range");
        // The alpha table may be shorter than the palette; entries beyond its end are opaque.
        byte a = alphas is not null && index < alphas.Length ? alphas[index] : (byte)255;
        return Rgb(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }
}
