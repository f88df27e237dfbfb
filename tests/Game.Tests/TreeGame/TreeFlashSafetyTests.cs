using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>
/// Nothing in the tree game may flash more than three times a second (the general flash threshold of WCAG 2.3.1):
/// a flash is a pair of opposing changes of relative luminance by 10 % or more, the darker state below 0.8. The
/// lights' twinkle and every other tint the room's animations drive are measured from the animation data itself;
/// the dimmer, which the code drives, may only ever darken.
/// </summary>
public class TreeFlashSafetyTests
{
    private const double MaxFlashesPerSecond = 3;
    /// <summary>The fastest a strung bulb's twinkle is played (the scene picks 0.8 to 1.25 per bulb).</summary>
    private const double FastestBulb = 1.25;

    [Fact]
    public void No_tint_that_the_tree_games_animations_drive_flashes_more_than_three_times_a_second()
    {
        using var t = new TreeWorld();
        var animators = t.Engine.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Animator>(includeInactive: true)).ToList();
        var controllers = animators.Select(a => a.ControllerData).OfType<AnimatorController>().Distinct().ToList();
        Assert.Contains(controllers, c => c.Name.EndsWith("Light", StringComparison.Ordinal));

        var report = new List<string>();
        int tintedStates = 0;
        foreach (var controller in controllers)
        foreach (var state in controller.States)
        {
            double speed = state.Speed * (controller.Name.EndsWith("Light", StringComparison.Ordinal) ? FastestBulb : 1);
            foreach (var track in state.Clip.Tracks.Where(k => k.Property is TrackProperty.Color or TrackProperty.Alpha))
            {
                tintedStates++;
                double rate = FlashesPerSecond(track, state.Clip.Length, state.End == StateEnd.Loop, speed);
                report.Add($"{controller.Name}/{state.Name} {track.TargetPath}: {rate:0.00}/s");
                Assert.True(rate <= MaxFlashesPerSecond, string.Join("\n", report));
            }
        }
        Assert.True(tintedStates >= 4, string.Join("\n", report));
    }

    [Fact]
    public void The_twinkle_measure_catches_a_fast_flicker()
    {
        // A bulb blinking off and on five times a second is exactly what the measure must reject.
        var keys = Enumerable.Range(0, 11).Select(i => new Keyframe(i * 0.1f, i % 2 == 0 ? Vector4.One : new Vector4(0.2f, 0.2f, 0.2f, 1), null, Interpolation.Linear));
        var flicker = new AnimationTrack("", TrackProperty.Color, keys);
        Assert.True(FlashesPerSecond(flicker, 1f, loop: true, speed: 1) > MaxFlashesPerSecond);
    }

    [Fact]
    public void The_dimmer_only_ever_darkens_the_room_however_the_dial_is_tapped()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIT);
        var lights = new[] { "Game/SceneLit/Lights/Light1", "Game/SceneLit/Lights/Light2" }
            .Select(p => t.Find(p).GetComponent<SpriteRenderer>()!).ToArray();
        var dimmer = t.PositionOf("Game/SceneLit/ButtonHolder/Sprite");
        var last = lights.Select(l => l.Color.A).ToArray();
        for (int tap = 0; tap < 40 && t.Scene.GameScene == GlimmerfirGameScene1.GSCENE_LIT; tap++)
        {
            t.Press(dimmer);
            t.Step(2);
            t.Release();
            t.Step(2);
            for (int i = 0; i < lights.Length; i++)
            {
                Assert.True(lights[i].Color.A <= last[i] + 1e-6f, $"light {i + 1} brightened from {last[i]} to {lights[i].Color.A}");
                last[i] = lights[i].Color.A;
            }
        }
        Assert.Equal(GlimmerfirGameScene1.GSCENE_END, t.Scene.GameScene);
    }

    /// <summary>
    /// Samples the track finely over one pass (and its wrap when it loops), finds the turning points of its
    /// luminance and counts opposing changes of at least 0.1 whose darker end is below 0.8; two make a flash.
    /// </summary>
    private static double FlashesPerSecond(AnimationTrack track, float length, bool loop, double speed)
    {
        if (length <= 0) return 0;
        const int perSecond = 480;
        int n = Math.Max(2, (int)(length * perSecond));
        var lum = new List<double>();
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i <= n; i++)
                lum.Add(Luminance(track.Sample(length * i / n), track.Property));

        // Turning points of the luminance (flat stretches merged), then the opposing changes between them.
        var flat = new List<double>();
        foreach (var v in lum) if (flat.Count == 0 || Math.Abs(v - flat[^1]) > 1e-9) flat.Add(v);
        var turns = new List<double> { flat[0] };
        for (int i = 1; i < flat.Count - 1; i++)
            if ((flat[i] - flat[i - 1]) * (flat[i + 1] - flat[i]) < 0) turns.Add(flat[i]);
        turns.Add(flat[^1]);
        int changes = 0;
        for (int i = 1; i < turns.Count; i++)
            if (Math.Abs(turns[i] - turns[i - 1]) >= 0.1 && Math.Min(turns[i], turns[i - 1]) < 0.8) changes++;
        double seconds = passes * length / speed;
        return changes / 2.0 / seconds;
    }

    private static double Luminance(TrackSample s, TrackProperty property)
    {
        if (property == TrackProperty.Alpha) return s.Value.X; // worst case: over black
        var c = s.Color;
        return (0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B)) * c.A;
    }

    private static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
