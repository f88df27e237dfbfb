/*
 * Checks the random behaviour of the animated figures: how long they wait, how often they pick
 * each state and which clip they play. Figure builds a world with a fixed seed and one figure in
 * it, so a run can be repeated. Timing is checked by stepping frames, 60 to the second, and
 * frequencies by calling SelectRandomState thousands of times without stepping.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Games.LevelSelect;

namespace Game.Tests.Road;

/// <summary>The small animated figures on their own, with the real clip libraries.</summary>
public class FiguresTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do through a
    /// second variable because a deconstructed one can't be declared with using.
    /// </summary>
    private static (GameWorld W, T Figure, SpriteClipPlayer Clips) Figure<T>(string library, Action<T>? setUp = null, int seed = 1)
        where T : AnimatedSprite, new()
    {
        var r = Engine.Content.ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        var w = new GameWorld(r, seed);
        w.Engine.Sprites.Load("1x");
        var o = w.Engine.CreateObject("Figure");
        o.AddComponent(new SpriteRenderer());
        var clips = o.AddComponent(new SpriteClipPlayer { Library = library });
        var figure = new T();
        // The set-up runs before the figure joins the object, so values such as CharacterName are
        // there when it starts. The renderer and clip player are added earlier for the same
        // reason.
        setUp?.Invoke(figure);
        o.AddComponent(figure);
        w.Step();
        return (w, figure, clips);
    }

    [Fact]
    public void Wuffles_eyes_blink_every_1_44_to_2_88_s_and_always_open_again()
    {
        var (w, eyes, clips) = Figure<TinselWuffleEyes>("WuffleEyes");
        using var _w = w;
        Assert.Equal("Idle", clips.CurrentClip);
        var blinks = new List<long>();
        string before = eyes.State();
        for (int i = 0; i < 20 * 60; i++)
        {
            w.Step();
            // Only the step into the blink counts; a blink lasting several frames would otherwise
            // be counted once per frame.
            if (eyes.State() == TinselWuffleEyes.STATE_BLINK && before != TinselWuffleEyes.STATE_BLINK) blinks.Add(w.Engine.Time.FrameCount);
            before = eyes.State();
        }
        // Twenty seconds hold about 6.9 waits of 2.88 s or 13.9 waits of 1.44 s, which gives the
        // range of 6 to 14.
        Assert.InRange(blinks.Count, 6, 14);
        // Each blink is paired with the next one. The extra 0.3 s leaves room for the blink
        // itself, since the gap runs from start to start.
        foreach (var (a, b) in blinks.Zip(blinks.Skip(1))) Assert.InRange((b - a) / 60f, 1.44f, 2.88f + 0.3f);
        Assert.Contains(eyes.State(), new[] { KP_BaseView.STATE_IDLE, TinselWuffleEyes.STATE_BLINK });
    }

    [Fact]
    public void Wuffles_mouth_keeps_its_shape_after_a_random_blink_and_smiles_and_gasps_on_cue()
    {
        var (w, face, clips) = Figure<TinselWuffleFace>("WuffleMouth");
        using var _w = w;
        // At 60 frames a second, 200 steps are about 3.3 s.
        w.Step(200); // beyond the longest idle stretch
        Assert.Equal(TinselWuffleFace.STATE_BLINK, face.State());
        w.Step(400);
        Assert.Equal(TinselWuffleFace.STATE_BLINK, face.State()); // no clip ends it

        face.PlayShock();
        Assert.Equal("ToShock", clips.CurrentClip);
        w.Step(30);
        Assert.Equal(KP_BaseView.STATE_IDLE, face.State());
        face.PlaySmile();
        Assert.Equal("ToSmile", clips.CurrentClip);
        w.Step(30);
        Assert.Equal("wuffle_mouth_tosmile_03", face.GetComponent<SpriteRenderer>()!.Frame);
    }

    [Fact]
    public void Wuffles_front_end_face_changes_every_1_44_to_2_88_s_blinking_three_times_in_eight()
    {
        var (w, face, _) = Figure<WuffleFaceAnim>("WuffleFace");
        using var _w = w;
        var states = new Dictionary<string, int>();
        for (int i = 0; i < 8000; i++)
        {
            face.SelectRandomState();
            // Timeout is in milliseconds, so these bounds are the 1.44 to 2.88 s of the test's
            // name.
            Assert.InRange(face.Timeout, 1440, 2880);
            states[face.State()] = states.GetValueOrDefault(face.State()) + 1;
        }
        // Three in eight of 8000 draws is 3000, allowed to stray by 200. Idle and the four
        // expressions share the other five eighths at about 1000 each, give or take 150.
        Assert.InRange(states[WuffleFaceAnim.STATE_BLINK], 2800, 3200);
        Assert.InRange(states.GetValueOrDefault(KP_BaseView.STATE_IDLE), 850, 1150);
        foreach (var e in new[] { WuffleFaceAnim.STATE_EXPRESSION_1, WuffleFaceAnim.STATE_EXPRESSION_2, WuffleFaceAnim.STATE_EXPRESSION_3, WuffleFaceAnim.STATE_EXPRESSION_4 })
            Assert.InRange(states[e], 850, 1150);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_select_squirrel_looks_aside_or_blinks_and_hops_only_without_the_badge_flag(bool badgeCollected)
    {
        var (w, squirrel, clips) = Figure<LevelSelectCharacter>("Quilla", s => { s.CharacterName = "Quilla"; s.badgeCollected = badgeCollected; });
        using var _w = w;
        Assert.Equal("Quilla/idle", clips.CurrentClip);
        var played = new Dictionary<string, int>();
        for (int i = 0; i < 4000; i++)
        {
            squirrel.SelectRandomState();
            played[clips.CurrentClip!] = played.GetValueOrDefault(clips.CurrentClip!) + 1;
        }
        // Four in ten of 4000 draws is 1600. That leaves about 2400 blinks, a tenth of which is
        // 240 hops, inside the range of 150 to 300 below.
        Assert.InRange(played["Quilla/lookside"], 1450, 1750); // 4 in 10
        if (badgeCollected) Assert.False(played.ContainsKey("Quilla/select"));
        else Assert.InRange(played["Quilla/select"], 150, 300); // a tenth of the blinks
    }
}
