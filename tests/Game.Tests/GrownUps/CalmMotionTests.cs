using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Game.Tests.Road;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Scenes;
using Kettlepod.Settings;

namespace Game.Tests.GrownUps;

/// <summary>
/// The grown-ups' "calmer motion": each lively effect measured as drawn, with the setting off and on, in the same
/// test, so that both forms are known to be reached.
/// </summary>
public class CalmMotionTests
{
    /// <summary>The badge celebration drawn frame by frame: the largest change of the whole picture between two frames, and Wuffle's largest size.</summary>
    private static (double Jump, float WuffleScale, string[] SquirrelClips) Celebrate(bool calm)
    {
        using var r = new RoadWorld(pixels: true);
        KP_ParentsSettings.Of(r.Engine).ReducedMotion = calm;
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)), frames: 1);
        var scene = r.Controller<BadgeAwardScene>();
        var wuffle = r.Object("BadgeAwardScene/Game/Wuffle");
        var clips = new HashSet<string>();
        double jump = 0;
        float wuffleScale = 0;
        byte[]? last = null;
        for (int frame = 0; frame < 13 * 60 && !scene.Object("ReplayBtn").ActiveSelf; frame++)
        {
            r.W.Step();
            var now = r.Pixels!.Snapshot().Pixels.ToArray();
            if (last != null) jump = Math.Max(jump, MeanChange(last, now));
            last = now;
            wuffleScale = MathF.Max(wuffleScale, wuffle.Transform.LocalScale.X);
            foreach (var c in scene.Chars) if (c.GetComponent<SpriteClipPlayer>()?.CurrentClip is { } clip) clips.Add(clip);
        }
        Assert.True(scene.Object("ReplayBtn").ActiveSelf, "the celebration ends in the menu");
        r.Seconds(1.5f);
        Assert.Equal(Color.FromBytes(251, 236, 45), r.Object("BadgeAwardScene/Game/background").GetComponent<SpriteRenderer>()!.Color);
        return (jump, wuffleScale, clips.ToArray());
    }

    /// <summary>The mean change of the colour channels between two frames, 0 (same picture) to 1.</summary>
    private static double MeanChange(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) if (i % 4 != 3) sum += Math.Abs(a[i] - b[i]);
        return sum / (a.Length * 0.75 * 255);
    }

    [Fact]
    public void Reduced_motion_removes_the_flash_of_the_room_turning_yellow_and_calms_the_celebration()
    {
        var lively = Celebrate(calm: false);
        var calm = Celebrate(calm: true);

        // Lively, the whole room snaps to yellow from one frame to the next; calm, it fades in over many frames.
        Assert.True(lively.Jump > 0.15, $"the lively celebration's largest change between frames was only {lively.Jump:0.000}");
        Assert.True(calm.Jump < 0.04, $"the calm celebration still changes by {calm.Jump:0.000} between two frames");
        // Wuffle bounces up past his size only when lively; the squirrels leap only when lively.
        Assert.True(lively.WuffleScale > 1.1f);
        Assert.InRange(calm.WuffleScale, 1f, 1.06f);
        Assert.Contains(lively.SquirrelClips, c => c.EndsWith("/leap", StringComparison.Ordinal));
        Assert.DoesNotContain(calm.SquirrelClips, c => c.EndsWith("/leap", StringComparison.Ordinal));
        Assert.Contains(calm.SquirrelClips, c => c.EndsWith("/smile", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tree switched on, the setting changed only after the game had started (it applies live): the bulbs'
    /// largest size, the largest rise of a halo's alpha in one frame, the glow's smallest size, and the seconds the
    /// dimmer must be held to darken the room.
    /// </summary>
    private static (float BulbScale, float HaloStep, float GlowScale, float DimmerSeconds) SwitchOn(bool calm)
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Stroke(Enumerable.Range(0, 30).Select(i => new Vector2(-90 + i * 6, 60 - i * 5 + (i % 2) * 8)).ToArray());
        Assert.NotEmpty(t.Scene.PlacedLights);
        KP_ParentsSettings.Of(t.Engine).ReducedMotion = calm;
        t.Scene.NextScene();
        t.Step();
        t.Scene.NextScene();
        var bulbs = t.Scene.PlacedLights.ToList();
        var halos = bulbs.Select(b => b.FindChild("Halo")!.GetComponent<SpriteRenderer>()!).ToList();
        var glow = t.Find("Game/SceneLit/Glow");
        float bulbScale = 0, haloStep = 0, glowScale = float.MaxValue;
        var lastAlpha = halos.Select(h => h.Color.A).ToArray();
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            t.Step();
            bulbScale = MathF.Max(bulbScale, bulbs.Max(b => b.Transform.LocalScale.X));
            for (int i = 0; i < halos.Count; i++)
            {
                haloStep = MathF.Max(haloStep, halos[i].Color.A - lastAlpha[i]);
                lastAlpha[i] = halos[i].Color.A;
            }
            if (glow.ActiveInHierarchy) glowScale = MathF.Min(glowScale, glow.Transform.LocalScale.X);
        }
        Assert.Equal(GlimmerfirGameScene1.GSCENE_LIT, t.Scene.GameScene);
        t.Press(t.PositionOf("Game/SceneLit/ButtonHolder/Sprite"));
        int held = 0;
        while (t.Scene.GameScene == GlimmerfirGameScene1.GSCENE_LIT && held < 5 * 60) { t.Step(); held++; }
        return (bulbScale, haloStep, glowScale, held / 60f);
    }

    [Fact]
    public void Reduced_motion_switched_on_mid_game_lights_the_tree_without_the_pop_and_dims_the_room_slower()
    {
        var lively = SwitchOn(calm: false);
        var calm = SwitchOn(calm: true);

        Assert.True(lively.BulbScale > 1.2f, $"lively bulbs swelled only to {lively.BulbScale}");
        Assert.Equal(1f, calm.BulbScale, 3);
        Assert.True(calm.HaloStep < lively.HaloStep / 2, $"calm halos rose {calm.HaloStep} a frame, lively {lively.HaloStep}");
        Assert.True(lively.GlowScale < 0.9f);
        Assert.Equal(1f, calm.GlowScale, 3);
        Assert.InRange(lively.DimmerSeconds, 0.9f, 1.1f);
        Assert.InRange(calm.DimmerSeconds, 1.9f, 2.1f);
    }

    [Fact]
    public void Reduced_motion_throws_a_third_of_the_welcome_confetti_falling_slower()
    {
        int Thrown(bool calm, out float fastest)
        {
            using var r = new RoadWorld();
            KP_ParentsSettings.Of(r.Engine).ReducedMotion = calm;
            r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(2);
            r.Profiles.CurrentProfile.name = "Eva";
            r.Open(KP_Globals.SCENE_PROFILE_PICTURE);
            var scene = r.Controller<KP_ProfilePictureScene>();
            r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY && scene.PageState == KP_ProfilePictureScene.PSTATE_READY, 3, "the strip is in");
            r.Tap("ProfilePicture/ok_btn");
            r.Seconds(1.5f);
            fastest = scene.Confetti.Max(c => c.GetComponent<Engine.Physics.RigidBody>()!.GravityScale);
            return scene.Confetti.Count;
        }

        Assert.Equal(50, Thrown(calm: false, out float livelyFall));
        Assert.Equal(17, Thrown(calm: true, out float calmFall)); // 10 + 7
        Assert.True(calmFall < livelyFall / 2);
    }
}
