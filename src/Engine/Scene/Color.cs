/*
 * Holds a colour as an immutable value and offers blending, tinting and parsing of hex text. The
 * arithmetic returns new values and clamps nothing, so channels outside 0..1 pass through. The
 * parser uses White as its result on failure.
 */
namespace Engine;

/// <summary>RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped: 0 gives a, 1 gives b, and 1.5 goes half the distance past b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set before the first check, so a caller that ignores a false result still gets opaque
        // white.
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        static bool Hex(ReadOnlySpan<char> s, out int v) =>
            int.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out v);
        if (hex.Length == 3)
        {
            if (!Hex(hex[0..1], out var r) || !Hex(hex[1..2], out var g) || !Hex(hex[2..3], out var b)) return false;
            // Multiplying by 17 doubles the digit: "8" becomes 0x88 = 136, and "f" becomes 255, so
            // full brightness is exactly 1.
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (hex.Length is 6 or 8)
        {
            if (!Hex(hex[0..2], out var r) || !Hex(hex[2..4], out var g) || !Hex(hex[4..6], out var b)) return false;
            // Six digits carry no alpha and stay opaque.
            var a = 255;
            if (hex.Length == 8 && !Hex(hex[6..8], out a)) return false;
            color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
            return true;
        }
        return false;
    }
}
