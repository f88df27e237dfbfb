using System.Globalization;
using System.Numerics;

namespace Kettlepod.Scenes;

/// <summary>A box by its centre and half-size (world units unless said otherwise).</summary>
public readonly record struct KP_Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
}

/// <summary>
/// Where a carousel's area lies relative to the screen's edges. With <see cref="useOffsetX"/> the area spans the
/// screen's width less <see cref="left"/> and <see cref="right"/>; with <see cref="useOffsetY"/> its height less
/// <see cref="top"/> and <see cref="bottom"/>; otherwise the "CarouselBounds" marker gives that side.
/// In a layout: <c>carouselOffsets="useOffsetX=false"</c> or <c>carouselOffsets="left=40 right=140"</c>.
/// </summary>
public struct CarouselOffsets
{
    public bool useOffsetX = true;
    public float left;
    public float right;
    public bool useOffsetY;
    public float top;
    public float bottom;

    public CarouselOffsets() { }

    /// <summary>Reads "name=value" pairs (separated by spaces, commas or semicolons); unnamed fields keep their defaults.</summary>
    public static bool TryParse(string text, out object? value, out string? error)
    {
        var result = new CarouselOffsets();
        value = null;
        foreach (var (name, raw) in Pairs(text))
        {
            switch (name)
            {
                case nameof(useOffsetX): if (!Bool(raw, name, out result.useOffsetX, out error)) return false; break;
                case nameof(useOffsetY): if (!Bool(raw, name, out result.useOffsetY, out error)) return false; break;
                case nameof(left): if (!Float(raw, name, out result.left, out error)) return false; break;
                case nameof(right): if (!Float(raw, name, out result.right, out error)) return false; break;
                case nameof(top): if (!Float(raw, name, out result.top, out error)) return false; break;
                case nameof(bottom): if (!Float(raw, name, out result.bottom, out error)) return false; break;
                case null: error = $"expected name=value pairs, got \"{raw}\""; return false;
                default: error = $"no carousel offset \"{name}\" (expected useOffsetX, left, right, useOffsetY, top, bottom)"; return false;
            }
        }
        value = result;
        error = null;
        return true;
    }

    internal static IEnumerable<(string? Name, string Value)> Pairs(string text)
    {
        foreach (var part in text.Split([' ', '\t', '\n', '\r', ',', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            yield return eq <= 0 ? (null, part) : (part[..eq], part[(eq + 1)..]);
        }
    }

    internal static bool Bool(string raw, string name, out bool value, out string? error)
    {
        error = bool.TryParse(raw, out value) ? null : $"{name}: \"{raw}\" is not true or false";
        return error == null;
    }

    internal static bool Float(string raw, string name, out float value, out string? error)
    {
        error = float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out value) ? null : $"{name}: \"{raw}\" is not a number";
        return error == null;
    }
}

/// <summary>
/// A scroll range that replaces the area's: with <see cref="enabled"/> the layer's x runs from
/// −(strip width − <see cref="limitX"/>) to <see cref="limitX"/>. <see cref="limitY"/> is kept but not read.
/// In a layout: <c>scrollLimits="enabled=true limitX=300"</c>.
/// </summary>
public struct ScrollLimits
{
    public bool enabled;
    public int limitX;
    public int limitY;

    public static bool TryParse(string text, out object? value, out string? error)
    {
        var result = new ScrollLimits();
        value = null;
        foreach (var (name, raw) in CarouselOffsets.Pairs(text))
        {
            switch (name)
            {
                case nameof(enabled): if (!CarouselOffsets.Bool(raw, name, out result.enabled, out error)) return false; break;
                case nameof(limitX): if (!Int(raw, name, out result.limitX, out error)) return false; break;
                case nameof(limitY): if (!Int(raw, name, out result.limitY, out error)) return false; break;
                case null: error = $"expected name=value pairs, got \"{raw}\""; return false;
                default: error = $"no scroll limit \"{name}\" (expected enabled, limitX, limitY)"; return false;
            }
        }
        value = result;
        error = null;
        return true;
    }

    private static bool Int(string raw, string name, out int value, out string? error)
    {
        error = int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) ? null : $"{name}: \"{raw}\" is not a whole number";
        return error == null;
    }
}
