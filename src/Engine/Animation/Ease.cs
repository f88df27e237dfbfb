namespace Engine.Animation;

/// <summary>Easing curves: how a motion's progress (0 to 1) becomes its share of the way.</summary>
public static class Ease
{
    /// <summary>
    /// Starts and ends at rest (zero slope at both ends) and is exactly 0 at 0 and 1 at 1; <paramref name="t"/>
    /// is expected in 0..1.
    /// </summary>
    public static float SmoothStep(float t) => t * t * (3 - 2 * t);
}
