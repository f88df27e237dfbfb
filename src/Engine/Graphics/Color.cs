/*
 * Keeps colours as four floats and converts them from bytes and text and back to packed bytes.
 * Construction, multiplication and blending do not clamp, so components outside 0..1 survive until
 * ToRgba32 limits them.
 */
using System.Globalization;

namespace Engine.Graphics;

/// <summary>An RGBA colour with 0..1 components (tables that give 0..255 divide by 255).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Magenta = new(1, 0, 1);

    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped: from 0.2 to 0.6, 0.5 gives 0.4, but 2 overshoots to 1.0.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Packed as bytes R, G, B, A in memory order (little-endian uint 0xAABBGGRR).</summary>
    public uint ToRgba32()
    {
        // Clamping stops an overbright channel spilling into its neighbour's bits: 1.2 becomes
        // 306, then 255.
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Byte(R) | (Byte(G) << 8) | (Byte(B) << 16) | (Byte(A) << 24);
    }

    /// <summary>
    /// Parses "#RRGGBB", "#RRGGBBAA", or three or four numbers 0..255 separated by spaces or commas.
    /// </summary>
    public static bool TryParse(string text, out Color color)
    {
        // Set first, so every failed parse leaves white in the out parameter.
        color = White;
        text = text.Trim();
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            // The length check is needed because uint.TryParse also accepts shorter hex.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            // Appends opaque alpha, so 0E2440 becomes 0E2440FF and both lengths unpack alike.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
            return true;
        }
        var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (3 or 4)) return false;
        // Prefilled so that alpha stays 255 when only three numbers are given.
        var c = new float[4] { 255, 255, 255, 255 };
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || c[i] < 0 || c[i] > 255)
                return false;
        }
        color = new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f);
        return true;
    }
}
