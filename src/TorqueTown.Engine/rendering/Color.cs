/*
 * Stores an RGBA colour as four floats and converts it to and from bytes, hex text and Vector4.
 * Arithmetic runs per channel, alpha included, without clamping, so intermediate results may leave
 * 0..1. The range is enforced on the way out, when R8 to A8 round and clamp through ToByte.
 */
using System.Globalization;
using System.Numerics;

namespace TorqueTown.Engine;

/// <summary>A colour with float channels in 0..1 (values above 1 are allowed for bright tints).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set first so that each failing return below leaves the caller with white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits lack alpha, so they move up a byte and get 255: "#FF8000" becomes 0xFF8000FF
        // and is then read as 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly byte R8 => ToByte(R);
    public readonly byte G8 => ToByte(G);
    public readonly byte B8 => ToByte(B);
    public readonly byte A8 => ToByte(A);

    /// <summary>
    /// The clamp must come before the cast: 1.5 scales to 382, which a bare byte cast would wrap to
    /// 126 instead of 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value; alpha plays no part.
    /// </summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is also half transparent. Use WithAlpha afterwards to keep
    /// the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison, without tolerance: 0.5 sent through bytes returns as 128/255, about 0.502,
    /// and no longer equals the original.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
