using System.Globalization;

namespace ArtGen.Core;

/// <summary>The house palette and the one outline style every picture shares.</summary>
public static class Palette
{
    public const string NightSky = "#183960";
    public const string DeepNight = "#0E2440";
    public const string Snow = "#F4F8FF";
    public const string SnowShadow = "#C9D8EE";
    public const string FirMid = "#2E8B57";
    public const string FirLight = "#3FAE5A";
    public const string FirDark = "#1D6B35";
    public const string Wood = "#8A5A2B";
    public const string WarmRoom = "#FFE3B0";
    public const string LampGlow = "#FFD36B";
    public const string BerryRed = "#D93A49";
    public const string PartyPink = "#F97AD3";
    public const string TinselGold = "#FCA500";
    public const string Mint = "#7FFDA4";
    public const string Violet = "#CE79FF";
    public const string Ice = "#5FE9FF";

    /// <summary>Main outline width in world units at 1x; small details use <see cref="DetailOutline"/>.</summary>
    public const double Outline = 4;
    public const double DetailOutline = 3;

    /// <summary>Mixes a colour towards white by <paramref name="amount"/> (0..1).</summary>
    public static string Tint(string hex, double amount) => Mix(hex, "#FFFFFF", amount);

    /// <summary>Mixes a colour towards a dark blue-black (never pure black) by <paramref name="amount"/>.</summary>
    public static string Shade(string hex, double amount) => Mix(hex, "#1A1020", amount);

    /// <summary>The outline colour of a fill: a darker shade of it.</summary>
    public static string OutlineOf(string hex) => Shade(hex, 0.45);

    public static string Mix(string a, string b, double t)
    {
        var (ar, ag, ab) = Parse(a);
        var (br, bg, bb) = Parse(b);
        int r = (int)Math.Round(ar + (br - ar) * t), g = (int)Math.Round(ag + (bg - ag) * t), bl = (int)Math.Round(ab + (bb - ab) * t);
        return $"#{r:X2}{g:X2}{bl:X2}";
    }

    public static (int R, int G, int B) Parse(string hex)
    {
        var h = hex.TrimStart('#');
        return (int.Parse(h[..2], NumberStyles.HexNumber), int.Parse(h[2..4], NumberStyles.HexNumber), int.Parse(h[4..6], NumberStyles.HexNumber));
    }
}
