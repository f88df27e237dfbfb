/*
 * Draws one sprite for each squirrel look, clip and frame. The clip table is built once, when the
 * type is initialised, as poses that hold no colours or character. Build(ArtOutput) crosses that
 * table with SquirrelLook.All: each combination gets its own SvgDoc and Ink, Squirrel.Figure draws
 * the pose in the look given, and the result goes to the output under a name from Clip.Frame. A
 * change to a pose in the table therefore reaches all the squirrels at once, and a change for one
 * squirrel has to be made in the loop.
 */
using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>Clip frame names: the clip name with "/" as "_", lower case, then _01, _02 ….</summary>
internal static class Clip
{
    /// <summary>
    /// For example, "Zibbo/idle" with n = 1 gives "zibbo_idle_01". Numbers from 100 up simply take
    /// a third digit.
    /// </summary>
    public static string Frame(string clip, int n) => $"{clip.Replace('/', '_').ToLowerInvariant()}_{n:00}";
}

/// <summary>
/// The five squirrels' clip frames (sheet "characters"): idle, blink, lookside, select, smile, leap.
/// Every frame has the same 270 × 320 box with the feet at (135, 288), so clips can swap frames freely.
/// </summary>
public sealed class SquirrelSet : IArtSet
{
    /// <summary>
    /// These are doubles on purpose: FeetY / H must give 0.9, where whole numbers would divide to
    /// 0.
    /// </summary>
    public const double W = 270, H = 320, FeetY = 288;

    /// <summary>
    /// The looks share these pose objects, so a variation must be made on a copy with "with".
    /// </summary>
    internal static readonly (string Clip, SquirrelPose[] Frames)[] Clips = Build();

    private static (string, SquirrelPose[])[] Build()
    {
        // The base for the poses below: whatever a "with" leaves out keeps its resting value, so a
        // change here shows in every clip.
        var idle = new SquirrelPose();
        var up = Arm.Up; var high = Arm.High; var outA = Arm.Out; var down = Arm.Down;
        var happy = new Face(EyeState.Happy, MouthState.BigSmile);
        return new[]
        {
            ("idle", new[] { idle, idle with { Squash = 1.02, TailSway = 4 } }),
            // the first blink frame is the idle look: the main menu rests on it between blinks
            ("blink", new[]
            {
                idle,
                idle with { Face = new Face(EyeState.Half) },
                idle with { Face = new Face(EyeState.Closed) },
                idle with { Face = new Face(EyeState.Half) },
            }),
            ("lookside", new[]
            {
                idle with { Face = new Face(Look: 0.6), HeadTilt = 2 },
                idle with { Face = new Face(Look: 1), HeadTilt = 5, TailSway = 3 },
                idle with { Face = new Face(Look: 0.5), HeadTilt = 2 },
            }),
            ("select", new[]
            {
                idle with { Squash = 0.9, ArmL = down, ArmR = down, Face = new Face(Mouth: MouthState.Smile) },
                idle with { Squash = 1.06, Lift = 14, ArmL = up, ArmR = up, Face = new Face(EyeState.Open, MouthState.BigSmile), TailSway = -4 },
                idle with { Lift = 34, Tuck = true, ArmL = high, ArmR = high, Face = happy, TailSway = -9 },
                idle with { Lift = 38, Tuck = true, ArmL = high, ArmR = high, Face = happy, TailSway = -12, HeadTilt = -3 },
                idle with { Squash = 1.04, Lift = 16, ArmL = up, ArmR = up, Face = happy, TailSway = -5 },
                idle with { Squash = 0.92, ArmL = outA, ArmR = outA, Face = new Face(Mouth: MouthState.BigSmile) },
            }),
            ("smile", new[]
            {
                idle with { Face = new Face(Mouth: MouthState.Smile) },
                idle with { Face = new Face(EyeState.Happy, MouthState.BigSmile), HeadTilt = -3, TailSway = 3 },
                idle with { Face = new Face(EyeState.Happy, MouthState.BigSmile), HeadTilt = 3, TailSway = -2 },
            }),
            ("leap", new[]
            {
                idle with { Squash = 0.86, ArmL = down, ArmR = down, Face = new Face(Mouth: MouthState.Smile), TailSway = 4 },
                idle with { Squash = 1.1, Lift = 20, ArmL = up, ArmR = up, Face = new Face(EyeState.Open, MouthState.BigSmile), TailSway = -6 },
                idle with { Lift = 42, Tuck = true, ArmL = outA, ArmR = outA, Face = new Face(EyeState.Open, MouthState.Oh), TailSway = -14 },
                idle with { Lift = 46, Tuck = true, ArmL = Arm.Wave, ArmR = Arm.Wave, Face = happy, TailSway = -16 },
                idle with { Squash = 1.06, Lift = 20, ArmL = up, ArmR = up, Face = happy, TailSway = -6 },
                idle with { Squash = 0.9, ArmL = outA, ArmR = outA, Face = new Face(Mouth: MouthState.BigSmile), TailSway = 3 },
            }),
        };
    }

    /// <summary>
    /// Frames are written in table order, and their position in the array becomes their number, so
    /// inserting a frame renumbers the ones after it.
    /// </summary>
    public void Build(ArtOutput output)
    {
        foreach (var look in SquirrelLook.All)
            foreach (var (clip, frames) in Clips)
                for (int i = 0; i < frames.Length; i++)
                {
                    // The pivot is given as a fraction of the box: 0.5 across and 288 / 320 = 0.9
                    // down, which is the point between the feet.
                    var doc = new SvgDoc(W, H) { PivotX = 0.5, PivotY = FeetY / H };
                    var ink = new Ink(doc);
                    var pose = frames[i];
                    // Zibbo is always bouncing: his idle breath is a small hop
                    if (look == SquirrelLook.Zibbo && clip == "idle" && i == 1) pose = pose with { Lift = 6, Squash = 1.04 };
                    // Moves the figure's own origin to (135, 288), the same point as the pivot, so
                    // the feet stay put when clips change.
                    doc.Add(G(null, D($"translate({W / 2},{FeetY})")).Add(Squirrel.Figure(ink, look, pose)));
                    // The look's name leads the file name, which keeps the squirrels' otherwise
                    // equal clip names apart.
                    output.Sprite("characters", Clip.Frame($"{look.Name}/{clip}", i + 1), doc);
                }
    }
}
