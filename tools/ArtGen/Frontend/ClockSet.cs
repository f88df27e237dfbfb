using ArtGen.Core;
using static ArtGen.Frontend.Kit;

namespace ArtGen.Frontend;

/// <summary>
/// The countdown clock: two gold half discs that turn away in turn and uncover pale halves beneath, a night-blue
/// hand and a rim drawn over everything. Every part is a 160-unit square around the clock's centre (its pivot),
/// so the parts turn about the same point and stack without offsets.
/// </summary>
public sealed class ClockSet : IArtSet
{
    private const double Size = 160, C = Size / 2, R = 66;

    public void Build(ArtOutput output)
    {
        output.Sprite("ui", "clock_half_right", Half(right: true, Gold, "cr"));
        output.Sprite("ui", "clock_half_left", Half(right: false, Gold, "cl"));
        output.Sprite("ui", "clock_back_right", Half(right: true, Palette.SnowShadow, "br"));
        output.Sprite("ui", "clock_back_left", Half(right: false, Palette.SnowShadow, "bl"));
        output.Sprite("ui", "clock_hand", Hand());
        output.Sprite("ui", "clock_rim", Rim());
    }

    private static SvgDoc Half(bool right, string color, string prefix)
    {
        var d = new SvgDoc(Size, Size, prefix);
        var fill = Round(d, color);
        // The straight edge runs through the centre, so two halves meet without a seam.
        var path = right
            ? P($"M {C} {C - R} A {R} {R} 0 0 1 {C} {C + R} Z")
            : P($"M {C} {C + R} A {R} {R} 0 0 1 {C} {C - R} Z");
        d.Add(Path(path).Fill(fill));
        return d;
    }

    private static SvgDoc Hand()
    {
        var d = new SvgDoc(Size, Size, "hand");
        var ink = Palette.NightSky;
        d.Add(
            Path(P($"M {C} {C} L {C} {C - R + 12}")).Line(ink, 10).A("stroke-linecap", "round"),
            Circle(C, C, 10).Fill(ink),
            Circle(C - 3, C - 3, 3).Fill("#FFFFFF").Op(0.6));
        return d;
    }

    private static SvgDoc Rim()
    {
        var d = new SvgDoc(Size, Size, "rim");
        var rim = Lit(d, Kit.Blue);
        d.Add(
            Circle(C, C, R + 6).Line(rim, 12),
            Circle(C, C, R + 12).Line(Palette.OutlineOf(Kit.Blue), Palette.Outline),
            Circle(C, C, R).Line(Palette.OutlineOf(Kit.Blue), Palette.DetailOutline));
        // Twelve dots mark the hours so the sweep reads as a clock.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            d.Add(Circle(C + Math.Sin(a) * (R + 6), C - Math.Cos(a) * (R + 6), i % 3 == 0 ? 3.5 : 2).Fill("#FFFFFF").Op(0.85));
        }
        return d;
    }
}
