/*
 * Holds a colour as four bytes and derives new colours from it. Operations return a new value, and
 * fractional channel results are cut, not rounded.
 */
using System.Globalization;

namespace Threefold.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits give alpha 255; fewer than six throw, and a lone seventh is ignored.
        return new Rgba(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0, 255) };

    /// <summary>
    /// Alpha is kept; each colour channel stops at 255.
    /// </summary>
    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // The difference is an int and may be negative: 200 to 100 at 0.25 gives 175.
        byte L(byte x, byte y) => (byte)(x + (y - x) * t);
        return new Rgba(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }
}
