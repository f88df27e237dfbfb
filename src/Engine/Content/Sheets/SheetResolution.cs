namespace Engine.Content.Sheets;

/// <summary>
/// The pixel density sheets are rasterised at: "1x" puts one pixel in a world unit, "2x" two. Art is authored
/// in world units, so a frame has the same world size at either resolution; only its sharpness differs.
/// </summary>
public sealed record SheetResolution
{
    public static readonly SheetResolution OneX = new("1x", 1f);
    public static readonly SheetResolution TwoX = new("2x", 2f);

    private SheetResolution(string name, float pixelsPerUnit) { Name = name; PixelsPerUnit = pixelsPerUnit; }

    public string Name { get; }
    public float PixelsPerUnit { get; }

    /// <summary>"1x" or "2x" (case-insensitive).</summary>
    public static bool TryParse(string? text, out SheetResolution resolution)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "1x": resolution = OneX; return true;
            case "2x": resolution = TwoX; return true;
            default: resolution = OneX; return false;
        }
    }

    public static SheetResolution Parse(string text) =>
        TryParse(text, out var r) ? r : throw new ArgumentException($"unknown sheet resolution \"{text}\" (expected 1x or 2x)");

    public override string ToString() => Name;
}
