using Engine.Graphics;

namespace Game.Tests.Road;

/// <summary>What a child sees while one scene hands over to the next, frame by frame on the software renderer.</summary>
public class SceneChangeBrightnessTests
{
    /// <summary>Mean luminance of a frame, 0 to 255.</summary>
    private static double Brightness(Image frame)
    {
        long sum = 0;
        var p = frame.Pixels;
        for (int i = 0; i < p.Length; i += 4) sum += p[i] * 299 + p[i + 1] * 587 + p[i + 2] * 114;
        return sum / 1000.0 / (p.Length / 4);
    }

    [Fact]
    public void From_the_splash_to_the_tree_intro_every_frame_shows_a_picture_and_none_blinks_darker_than_its_neighbours()
    {
        using var r = new RoadWorld(pixels: true);
        r.Open("Splash");
        r.Seconds(2);
        r.TapAt(new(300, -200));
        r.Seconds(1);
        r.TapAt(new(-400, 250));
        r.Seconds(1);

        // The third tap leaves the splash; the intro fades in over the next second.
        var frames = new List<(string Scene, int Drawn, double Light)>();
        r.W.Platform.Input.Press(r.W.Screen(new(0, 0)));
        r.W.Platform.Input.Release();
        for (int i = 0; i < 90; i++)
        {
            r.W.Step();
            frames.Add((r.Active, r.Pixels!.LastFrame.Length, Brightness(r.Pixels.Snapshot())));
        }
        var told = string.Join(", ", frames.Select((f, i) => $"{i}:{f.Scene}/{f.Drawn}/{f.Light:F0}"));

        Assert.Contains(frames, f => f.Scene == "GlimmerfirIntro");
        // The empty loader scene in between is never the scene of a drawn frame, and no frame is drawn empty.
        Assert.All(frames, f => Assert.True(f.Scene != "EmptyLoader" && f.Drawn > 0, told));
        // A fade may darken step by step; a blink is one frame well below both of its neighbours.
        const double blink = 8;
        for (int i = 1; i < frames.Count - 1; i++)
            Assert.False(frames[i].Light < Math.Min(frames[i - 1].Light, frames[i + 1].Light) - blink, $"frame {i} blinks: {told}");
    }
}
