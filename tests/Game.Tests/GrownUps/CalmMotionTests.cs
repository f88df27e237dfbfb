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
    /// <summary>
    /// The badge celebration drawn frame by frame: the largest change of the whole picture between two frames, and
    /// Wuffle's largest size. Calm is asked for as a grown-up would, with the switch on the settings panel.
    /// </summary>
    private static (double Jump, float WuffleScale, string[] SquirrelClips) Celebrate(bool calm)
    {
        using var r = new RoadWorld(pixels: true);
        if (calm)
        {
            r.Open(KP_Globals.SCENE_PARENTS_SETTINGS, frames: 40);
            r.Tap("ParentsSettings/content/switches/reduced_motion_switch");
            Assert.Equal(1, r.Engine.Settings.GetInt(KP_ParentsSettings.SETTING_REDUCED_MOTION));
        }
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
    public void Reduced_motion_switched_on_in_the_settings_removes_the_flash_of_the_room_turning_yellow_and_calms_the_celebration()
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
        t.Stroke(TreeWorld.LightsPath);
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

    /// <summary>
    /// How strongly an effect moves, measured with the setting off or on: the largest tilt of the menu's wiggling
    /// items once the menu is in (degrees), the logo's fastest drop on the title (world units in one frame), and the seconds the
    /// squirrels spend leaping in the tree intro.
    /// </summary>
    private static float Strength(string effect, bool calm)
    {
        using var r = new RoadWorld();
        KP_ParentsSettings.Of(r.Engine).ReducedMotion = calm;
        float strongest = 0;
        switch (effect)
        {
            case "menu wiggle":
                r.Open(KP_Globals.SCENE_MAIN_MENU);
                r.Seconds(0.8f); // after the gallery button has rolled in
                var items = new[] { r.Object("MainMenu/MainMenu/HitAreas/Btn7"), r.Object("MainMenu/AwardBtn") };
                for (int frame = 0; frame < 6 * 60; frame++)
                {
                    r.W.Step();
                    strongest = MathF.Max(strongest, items.Max(o => Tilt(o.Transform.LocalRotation)));
                }
                break;
            case "title logo":
                r.Open(KP_Globals.SCENE_TITLE, frames: 1); // the first frame puts the logo where its entrance starts
                var logo = r.Controller<TitleSceneAnims>().GameObject.Find("Logo")!;
                float lastY = logo.Transform.LocalPosition.Y;
                for (int frame = 0; frame < 2 * 60; frame++)
                {
                    r.W.Step();
                    float y = logo.Transform.LocalPosition.Y;
                    strongest = MathF.Max(strongest, MathF.Abs(y - lastY));
                    lastY = y;
                }
                Assert.Equal(40f, lastY, 3); // both forms end where the layout puts the logo
                break;
            case "intro leap":
                r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6)));
                var squirrels = new[] { "Quilla", "Zibbo", "Dovet", "Mimsy", "Fennick" }
                    .Select(n => r.Object("GlimmerfirIntro/Chars/" + n).GetComponent<SpriteClipPlayer>()!).ToArray();
                for (int frame = 0; frame < 13 * 60; frame++)
                {
                    r.W.Step();
                    if (squirrels.Any(s => s.CurrentClip?.EndsWith("/leap", StringComparison.Ordinal) == true)) strongest += 1 / 60f;
                }
                break;
            default: throw new ArgumentException(effect);
        }
        return strongest;
    }

    /// <summary>How far an angle in degrees is from upright, either way.</summary>
    private static float Tilt(float degrees) => MathF.Abs(MathF.IEEERemainder(degrees, 360));

    [Theory]
    [InlineData("menu wiggle", 6f, 3f)]
    [InlineData("title logo", 15f, 5f)]
    [InlineData("intro leap", 0.3f, 0f)]
    public void Reduced_motion_tames_the_strongest_moves(string effect, float livelyAtLeast, float calmAtMost)
    {
        float lively = Strength(effect, calm: false), calm = Strength(effect, calm: true);
        Assert.True(lively >= livelyAtLeast, $"{effect}: the lively form measured only {lively}");
        Assert.True(calm <= calmAtMost, $"{effect}: the calm form still measured {calm}");
    }

    /// <summary>
    /// A calm twin stands in for its lively state wherever that one is played, so it must call the same operations
    /// in the same order (the voice, the confetti, the end of an intro) and end the same way.
    /// </summary>
    [Fact]
    public void Every_calm_twin_keeps_its_lively_states_events_and_ending()
    {
        using var r = new RoadWorld();
        var library = AnimationLibrary.Of(r.Engine);
        var problems = new List<string>();
        int twins = 0;
        foreach (var path in r.Engine.Content!.List(AnimationLibrary.Folder, AnimationLibrary.FileKind))
        {
            if (path.StartsWith(AnimationLibrary.SpriteClipFolder + "/", StringComparison.Ordinal)) continue;
            var name = path[(AnimationLibrary.Folder.Length + 1)..];
            if (!library.ControllerExists(name) || library.Controller(name) is not { } controller) continue;
            foreach (var calm in controller.States.Where(s => s.Name.EndsWith(KP_CalmMotion.CALM_SUFFIX, StringComparison.Ordinal)))
            {
                if (controller.FindState(calm.Name[..^KP_CalmMotion.CALM_SUFFIX.Length]) is not { } lively) continue;
                twins++;
                // The calls in the order they come; a calm fade may start a little earlier than the snap it replaces.
                static string Events(AnimatorState s) => string.Join(", ",
                    s.Clip.Events.OrderBy(e => e.Time).ThenBy(e => e.Method, StringComparer.Ordinal).Select(e => $"{e.Method}({e.Argument})"));
                if (Events(calm) != Events(lively))
                    problems.Add($"{name} {calm.Name}: events [{Events(calm)}], {lively.Name} has [{Events(lively)}]");
                bool sameEnd = calm.End == lively.End && (calm.Next == lively.Next || calm.Next == lively.Next + KP_CalmMotion.CALM_SUFFIX);
                if (!sameEnd) problems.Add($"{name} {calm.Name}: ends {calm.End} → {calm.Next}, {lively.Name} ends {lively.End} → {lively.Next}");
            }
        }
        Assert.True(twins > 0, "no calm twins found: the content folder was not read");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
