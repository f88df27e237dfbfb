/*
 * Draws small interface icons as SVG elements and builds two standalone shapes as path text. An
 * icon method writes its shape in grid units, T turns that into drawing coordinates, and Filled or
 * Stroked passes the result on with a fill from IconFill. Circles, ellipses and rectangles are not
 * path text, so they cannot go through T and repeat its mapping by hand as cx + x * k and cy + y *
 * k. Parts are listed back to front, because later ones paint over earlier ones. StarPath and
 * SnowflakePath skip the grid and take a centre and a radius in drawing units.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using ArtGen.Core;
using static ArtGen.Frontend.Kit;

namespace ArtGen.Frontend;

/// <summary>
/// The interface icons, designed on a 64-unit grid centred on 0 and placed with <see cref="T"/> so that
/// outlines stay 4 units whatever size an icon is drawn at.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Moves and scales an absolute path written with M/L/C/Q/Z and coordinate pairs only:
    /// every pair (x, y) becomes (cx + k x, cy + k y).
    /// </summary>
    public static string T(string d, double cx, double cy, double k)
    {
        // With cx 100, cy 50 and k 0.5, "M -12 -16 L 20 -24" becomes "M 94 42 L 110 38". The
        // pattern knows only the five capital letters: any other command letter is skipped while
        // its numbers still join the pairs, so H, V, A and relative commands would bend the shape
        // without an error. Write 0.5 rather than .5, since a number must start with a digit.
        var sb = new StringBuilder();
        var nums = new List<double>();
        void Flush()
        {
            // Numbers are taken two at a time as x then y, so a leftover single number is dropped
            // without an error.
            for (int i = 0; i + 1 < nums.Count; i += 2)
                sb.Append(Num.F(cx + k * nums[i])).Append(' ').Append(Num.F(cy + k * nums[i + 1])).Append(' ');
            nums.Clear();
        }
        foreach (Match m in Regex.Matches(d, @"[MLCQZ]|-?\d+(\.\d+)?"))
        {
            // A new letter means the previous command has all its pairs, so they are written
            // before the letter. Numbers parse with the invariant culture because a comma-decimal
            // locale would misread "6.5".
            if (char.IsLetter(m.Value[0])) { Flush(); sb.Append(m.Value).Append(' '); }
            else nums.Add(double.Parse(m.Value, CultureInfo.InvariantCulture));
        }
        // No letter follows the last command, so its pairs are still waiting here; without this
        // call "M 0 0 L 5 5" would lose its end point. After a closing Z the list is empty and
        // nothing is added.
        Flush();
        return sb.ToString().Trim();
    }

    /// <summary>
    /// The common signature that lets icons be passed around as values. House, with its extra door
    /// colour, and Cross, which takes a colour instead of a document, do not match it and need a
    /// lambda.
    /// </summary>
    public delegate El Icon(SvgDoc d, double cx, double cy, double k, string outline);

    /// <summary>
    /// IconFill gets the centre and full 64-unit size of the whole icon, not of this one path, so
    /// the separate parts of an icon ask for the same fill.
    /// </summary>
    static El Filled(SvgDoc d, string path, double cx, double cy, double k, string outline) =>
        FillIcon(Path(T(path, cx, cy, k)), IconFill(d, cx, cy, 64 * k), outline);

    /// <summary>
    /// The width is in grid units and scales with k, so a bar of width 5 drawn at k 2 is 10 units
    /// thick.
    /// </summary>
    static El Stroked(SvgDoc d, string path, double width, double cx, double cy, double k, string outline) =>
        StrokeIcon(T(path, cx, cy, k), width * k, IconFill(d, cx, cy, 64 * k), outline);

    public static El Speaker(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Filled(d, "M -26 -9 Q -26 -12 -23 -12 L -14 -12 L 0 -24 Q 4 -26 4 -21 L 4 21 Q 4 26 0 24 L -14 12 L -23 12 Q -26 12 -26 9 Z",
            cx, cy, k, outline));

    /// <summary>
    /// The speaker moves 3 grid units left to make room for the two waves, which keep the icon's
    /// own centre.
    /// </summary>
    public static El SoundOn(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Speaker(d, cx - 3 * k, cy, k, outline),
        Stroked(d, "M 12 -9 Q 17 0 12 9", 5, cx, cy, k, outline),
        Stroked(d, "M 20 -17 Q 30 0 20 17", 5, cx, cy, k, outline));

    /// <summary>
    /// Moved 8 units left, the speaker spans -34 to -4. The half-scale cross is centred on 17 with
    /// arms of 9 and a bar of 6, so it starts near 5 and stays clear of the speaker.
    /// </summary>
    public static El SoundOff(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Speaker(d, cx - 8 * k, cy, k, outline),
        Cross(Red, cx + 17 * k, cy, k * 0.5, outline));

    /// <summary>A chunky red cross (muted, cancel, close).</summary>
    public static El Cross(string color, double cx, double cy, double k, string outline) =>
        StrokeIcon(T("M -18 -18 L 18 18 M 18 -18 L -18 18", cx, cy, k), 12 * k, Palette.Tint(color, 0.1), outline);

    /// <summary>
    /// Each stem stands 5 units right of its head's centre and ends at that centre's height, so the
    /// head, drawn later, covers the stem's end. Move a head and its stem together, and change the
    /// centre inside Rot as well, or the head swings away from its place.
    /// </summary>
    public static El Note(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Filled(d, "M -12 -16 L 20 -24 L 20 -14 L -12 -6 Z", cx, cy, k, outline),
        Stroked(d, "M -12 -12 L -12 16 M 20 -20 L 20 10", 5, cx, cy, k, outline),
        FillIcon(Ellipse(cx - 17 * k, cy + 16 * k, 9 * k, 7 * k).A("transform", Rot(-20, cx - 17 * k, cy + 16 * k)), IconFill(d, cx, cy, 64 * k), outline),
        FillIcon(Ellipse(cx + 15 * k, cy + 10 * k, 9 * k, 7 * k).A("transform", Rot(-20, cx + 15 * k, cy + 10 * k)), IconFill(d, cx, cy, 64 * k), outline));

    public static El NoteOff(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Note(d, cx, cy, k, outline),
        StrokeIcon(T("M -24 -24 L 24 24", cx, cy, k), 7 * k, Palette.Tint(Red, 0.1), outline));

    public static string Rot(double deg, double cx, double cy) => $"rotate({Num.F(deg)} {Num.F(cx)} {Num.F(cy)})";

    /// <summary>
    /// Shaft and head are two subpaths of one string, so they are stroked as a single shape with no
    /// outline between them.
    /// </summary>
    public static El Back(SvgDoc d, double cx, double cy, double k, string outline) =>
        Stroked(d, "M 17 19 L 17 4 Q 17 -9 4 -9 L -15 -9 M -4 -21 L -16 -9 L -4 3", 9, cx, cy, k, outline);

    public static El ArrowLeft(SvgDoc d, double cx, double cy, double k, string outline) =>
        Stroked(d, "M 18 0 L -16 0 M -2 -15 L -17 0 L -2 15", 10, cx, cy, k, outline);

    public static El ArrowRight(SvgDoc d, double cx, double cy, double k, string outline) =>
        Stroked(d, "M -18 0 L 16 0 M 2 -15 L 17 0 L 2 15", 10, cx, cy, k, outline);

    public static El Pause(SvgDoc d, double cx, double cy, double k, string outline) => G(
        FillIcon(Rect(cx - 17 * k, cy - 20 * k, 12 * k, 40 * k, 5 * k), IconFill(d, cx, cy, 64 * k), outline),
        FillIcon(Rect(cx + 5 * k, cy - 20 * k, 12 * k, 40 * k, 5 * k), IconFill(d, cx, cy, 64 * k), outline));

    /// <summary>The grown-ups sign: a tall figure holding a small one by the hand.</summary>
    public static El Parents(SvgDoc d, double cx, double cy, double k, string outline)
    {
        // One fill serves both figures. The joined arm comes first and runs from -6 to 8, so the
        // bodies, which end at 1 and begin at 6, hide its ends and only the stretch between them
        // shows.
        var f = IconFill(d, cx, cy, 64 * k);
        return G(
            Stroked(d, "M -6 8 L 8 8", 5, cx, cy, k, outline),
            FillIcon(Circle(cx - 11 * k, cy - 17 * k, 8 * k), f, outline),
            FillIcon(Path(T("M -23 4 Q -23 -7 -11 -7 Q 1 -7 1 4 L 1 22 Q 1 25 -2 25 L -20 25 Q -23 25 -23 22 Z", cx, cy, k)), f, outline),
            FillIcon(Circle(cx + 15 * k, cy - 3 * k, 6.5 * k), f, outline),
            FillIcon(Path(T("M 6 14 Q 6 5 15 5 Q 24 5 24 14 L 24 23 Q 24 25 22 25 L 8 25 Q 6 25 6 23 Z", cx, cy, k)), f, outline));
    }

    /// <summary>
    /// The door's foot is at 23, the same height as the bottom of the walls, so the two must move
    /// together.
    /// </summary>
    public static El House(SvgDoc d, double cx, double cy, double k, string outline, string door) => G(
        Filled(d, "M -24 -2 L 0 -22 L 24 -2 L 18 -2 L 18 20 Q 18 23 15 23 L -15 23 Q -18 23 -18 20 L -18 -2 Z", cx, cy, k, outline),
        Path(T("M -6 23 L -6 9 Q -6 4 0 4 Q 6 4 6 9 L 6 23 Z", cx, cy, k)).Fill(door).Stroke(outline, Palette.DetailOutline));

    public static El Help(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Stroked(d, "M -11 -10 C -11 -26 13 -26 13 -11 C 13 -2 1 -1 1 9", 9, cx, cy, k, outline),
        FillIcon(Circle(cx + 1 * k, cy + 21 * k, 6 * k), IconFill(d, cx, cy, 64 * k), outline));

    /// <summary>
    /// The triangle reaches further right than left on purpose: its corners at -13, -13 and 29
    /// average about 1, which keeps its visual weight near the centre.
    /// </summary>
    public static El Play(SvgDoc d, double cx, double cy, double k, string outline) =>
        Filled(d, "M -13 -22 Q -13 -28 -7 -25 L 24 -4 Q 29 0 24 4 L -7 25 Q -13 28 -13 22 Z", cx, cy, k, outline);

    public static El Tick(SvgDoc d, double cx, double cy, double k, string outline) =>
        Stroked(d, "M -20 1 L -6 15 L 20 -14", 12, cx, cy, k, outline);

    public static El WhiteCross(SvgDoc d, double cx, double cy, double k, string outline) =>
        Stroked(d, "M -15 -15 L 15 15 M 15 -15 L -15 15", 11, cx, cy, k, outline);

    public static El Bin(SvgDoc d, double cx, double cy, double k, string outline)
    {
        // The lid is 42 wide over a body 32 wide at the top, overhanging 5 on each side, and the
        // handle's base at -19 is the lid's top edge.
        var f = IconFill(d, cx, cy, 64 * k);
        return G(
            FillIcon(Path(T("M -16 -10 L 16 -10 L 13 22 Q 12 26 8 26 L -8 26 Q -12 26 -13 22 Z", cx, cy, k)), f, outline),
            Path(T("M -6 -3 L -5 18 M 6 -3 L 5 18", cx, cy, k)).Line(Palette.Tint(outline, 0.35), 3 * k),
            FillIcon(Rect(cx - 21 * k, cy - 19 * k, 42 * k, 8 * k, 4 * k), f, outline),
            FillIcon(Path(T("M -6 -19 L -6 -23 Q -6 -26 -3 -26 L 3 -26 Q 6 -26 6 -23 L 6 -19 Z", cx, cy, k)), f, outline));
    }

    /// <summary>
    /// The curve ends at (18, 0) heading straight up, and the arrowhead drawn over it has its base
    /// at -1, so the two read as one arrow.
    /// </summary>
    public static El Replay(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Stroked(d, "M 6 -18 C -8 -22 -20 -10 -19 2 C -18 14 -6 21 4 19 C 12 17 18 10 18 0", 9, cx, cy, k, outline),
        Filled(d, "M 7 -1 L 29 -1 Q 31 -1 30 -3 L 20 -16 Q 18 -18 16 -16 L 6 -3 Q 5 -1 7 -1 Z", cx, cy, k, outline));

    /// <summary>An arrow that turns back on itself: "take that back". Its head points left, at the start of the curve.</summary>
    public static El Undo(SvgDoc d, double cx, double cy, double k, string outline) => G(
        Stroked(d, "M -8 -8 L 6 -8 C 18 -8 24 0 24 8 C 24 17 17 23 7 23 L -6 23", 9, cx, cy, k, outline),
        Filled(d, "M -6 -21 L -6 5 Q -6 8 -9 6 L -25 -6 Q -27 -8 -25 -10 L -9 -23 Q -6 -25 -6 -21 Z", cx, cy, k, outline));

    /// <summary>A rounded five-point star, its points softened so nothing is spiky.</summary>
    public static string StarPath(double cx, double cy, double r, double inner = 0.5, double rotDeg = -90)
    {
        // Ten corners lie 36 degrees apart, with even ones at r and odd ones at r * inner. As y
        // grows downwards, -90 degrees puts the first point at the top.
        var sb = new StringBuilder();
        var pts = new List<(double x, double y)>();
        for (int i = 0; i < 10; i++)
        {
            double a = (rotDeg + i * 36) * Math.PI / 180, rr = i % 2 == 0 ? r : r * inner;
            pts.Add((cx + rr * Math.Cos(a), cy + rr * Math.Sin(a)));
        }
        // Start at the middle of the first edge and round every corner with a quadratic curve.
        (double x, double y) Mid((double x, double y) a, (double x, double y) b) => ((a.x + b.x) / 2, (a.y + b.y) / 2);
        var start = Mid(pts[0], pts[1]);
        sb.Append($"M {Num.F(start.x)} {Num.F(start.y)}");
        // Each corner is only a control point, so the outline passes inside it: with r 20 and the
        // default inner, the top point reaches about 17. The tenth step wraps round to corner 0
        // and ends on the start point, which leaves Z no gap to bridge.
        for (int i = 1; i <= 10; i++)
        {
            var c = pts[i % 10];
            var m = Mid(c, pts[(i + 1) % 10]);
            sb.Append($" Q {Num.F(c.x)} {Num.F(c.y)} {Num.F(m.x)} {Num.F(m.y)}");
        }
        return sb.Append(" Z").ToString();
    }

    /// <summary>A chunky six-armed snowflake as one stroked path.</summary>
    public static string SnowflakePath(double cx, double cy, double r)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 6; i++)
        {
            // At measures along the arm and then sideways from it. For the first arm, which points
            // up, with r 50, the tip is 50 above the centre and the barb runs from 13 left and 40
            // up, through 27.5 up on the arm, to 13 right and 40 up.
            double a = (i * 60 - 90) * Math.PI / 180;
            (double x, double y) At(double dist, double side)
            {
                double px = Math.Cos(a), py = Math.Sin(a);
                return (cx + px * dist - py * side, cy + py * dist + px * side);
            }
            var o = At(0, 0); var tip = At(r, 0);
            sb.Append($"M {Num.F(o.x)} {Num.F(o.y)} L {Num.F(tip.x)} {Num.F(tip.y)} ");
            var b = At(r * 0.55, 0); var l = At(r * 0.8, -r * 0.26); var rr = At(r * 0.8, r * 0.26);
            sb.Append($"M {Num.F(l.x)} {Num.F(l.y)} L {Num.F(b.x)} {Num.F(b.y)} L {Num.F(rr.x)} {Num.F(rr.y)} ");
        }
        return sb.ToString().Trim();
    }
}
