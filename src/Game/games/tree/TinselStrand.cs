using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// How painted tinsel changes colour along the stroke, so it reads as a twisted, glinting strand rather than a flat
/// felt-tip line, and carries its colour's own mark (the same as its colour button's): 1 stripes, 2 dots, 3 stars,
/// 4 zigzag. The brush is retinted for each stamp, which costs nothing on the stamp path.
/// </summary>
public static class TinselStrand
{
    /// <summary>World units from one glint of the twist to the next.</summary>
    public const float TWIST = 7f;

    private static readonly Color White = Color.FromBytes(255, 255, 255), Sparkle = Color.FromBytes(255, 246, 200),
        Night = Color.FromBytes(14, 36, 64);

    /// <summary>The colour at <paramref name="distance"/> world units along a stroke of tinsel colour <paramref name="mark"/> (1 to 4).</summary>
    public static Color At(int mark, Color colour, float distance)
    {
        // The twist: darker where the strand turns away, a glint where it faces the light.
        float t = distance / TWIST % 1f;
        float face = t < 0.5f ? t * 2 : 2 - t * 2; // 0 → 1 → 0
        var twisted = face < 0.5f ? Color.Lerp(Color.Lerp(colour, Night, 0.18f), colour, face * 2)
                                  : Color.Lerp(colour, Color.Lerp(colour, White, 0.55f), (face - 0.5f) * 2);
        return mark switch
        {
            1 => distance % 14f < 4f ? White : twisted,                                     // stripes
            2 => distance % 10f < 2f ? White : twisted,                                     // dots
            3 => distance % 21f < 3f ? Sparkle : twisted,                                   // stars: sparkles
            4 => distance % 10f < 5f ? twisted : Color.Lerp(twisted, Night, 0.25f),          // zigzag: two tones
            _ => twisted,
        };
    }
}
