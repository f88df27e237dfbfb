using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.UI;

namespace Game.Tests.Road;

/// <summary>
/// Every button and every character a child needs lies wholly inside what the window shows, at the shapes of
/// window people play in: 4:3, 16:10, 16:9 and 21:9. Each moment of the road is reached on the headless engine
/// and every live collider (what a finger can touch) and every named character is measured against the camera's
/// visible area. The exceptions are the props in <see cref="OptionalProps"/>, which only answer a tap with a little
/// reaction: nobody needs them to play, so they may reach past the edge, but what shows of such a touch area must
/// still take a child's finger (at least 90 × 90 units).
/// </summary>
public class VisibleAreaTests
{
    /// <summary>A moment of the road: how to get there, and the characters that must then be seen whole.</summary>
    public sealed record Moment(string Name, Action<RoadWorld> Reach, params string[] Characters)
    {
        public override string ToString() => Name;
    }

    /// <summary>Props that react to a tap and stand near the edge of the art's middle: the tree room's lamp.</summary>
    private static readonly string[] OptionalProps = { "GlimmerfirGame/Game/Background/Lamp" };

    private static readonly (int W, int H)[] Sizes = { (1024, 768), (1280, 800), (1920, 1080), (2560, 1080) };

    private static void Splash(RoadWorld r, int taps)
    {
        r.Open("Splash");
        r.Seconds(1.5f);
        for (int i = 0; i < taps; i++) { r.TapAt(new Vector2(0, 0)); r.Seconds(1.5f); }
    }

    private static void Tree(RoadWorld r, int stage)
    {
        r.Open("GlimmerfirGame", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)));
        var scene = r.Controller<GlimmerfirGameScene1>();
        r.Seconds(1);
        if (stage > GlimmerfirGameScene1.GSCENE_TREES) r.Tap("GlimmerfirGame/Game/SceneTrees/Trees/Tree2");
        // Moving on the moment a stage starts, before its own slide-ins end, is what a quick child does.
        while (scene.GameScene < stage) { scene.NextScene(); r.W.Step(); }
        r.Seconds(2.5f);
    }

    private const string Squirrels = "Quilla,Dovet,Zibbo,Mimsy,Fennick";

    private static string[] Each(string parent, string names, string child = "") =>
        names.Split(',').Select(n => parent + n + child).ToArray();

    public static readonly Moment[] Moments =
    {
        new("splash emblem", r => Splash(r, 0)),
        new("splash clubhouse", r => Splash(r, 1)),
        new("splash door", r => Splash(r, 2)),
        new("tree intro, squirrels in", r => { r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6))); r.Seconds(3); },
            Each("GlimmerfirIntro/Chars/", Squirrels)),
        new("tree intro, Wuffle and his box", r => { r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6))); r.Seconds(9.5f); },
            Each("GlimmerfirIntro/Chars/", Squirrels).Append("GlimmerfirIntro/Wuffle").ToArray()),
        new("level select", r => { r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6))); r.Seconds(3); },
            Each("LevelSelectScene/Game/Buttons/", Squirrels, "/CharBtn/Char").Append("LevelSelectScene/Game/Cat").ToArray()),
        new("tree game, choose a tree", r => Tree(r, GlimmerfirGameScene1.GSCENE_TREES)),
        new("tree game, tinsel", r => Tree(r, GlimmerfirGameScene1.GSCENE_TINSEL)),
        new("tree game, decorations", r => Tree(r, GlimmerfirGameScene1.GSCENE_DECORATE), "GlimmerfirGame/Game/Wuffle"),
        new("tree game, angel", r => Tree(r, GlimmerfirGameScene1.GSCENE_ANGEL), "GlimmerfirGame/Game/Wuffle"),
        new("tree game, lights", r => Tree(r, GlimmerfirGameScene1.GSCENE_LIGHTS), "GlimmerfirGame/Game/Wuffle"),
        new("tree game, big button", r => Tree(r, GlimmerfirGameScene1.GSCENE_BUTTON), "GlimmerfirGame/Game/Wuffle"),
        new("tree game, dark room", r => Tree(r, GlimmerfirGameScene1.GSCENE_LIT), "GlimmerfirGame/Game/Wuffle"),
        new("badge award, the paw and its badge", r =>
        {
            r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)));
            r.Seconds(2);
        }, Each("BadgeAwardScene/Game/Chars/", Squirrels)),
        new("badge award, the hug", r =>
        {
            r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)));
            r.StepUntil(() => r.Object("BadgeAwardScene/ReplayBtn").ActiveSelf, 14, "the replay button appears");
            r.Seconds(0.5f);
        }, Each("BadgeAwardScene/Game/Chars/", Squirrels).Append("BadgeAwardScene/Game/Wuffle").ToArray()),
        new("title", r => { r.Open("Title"); r.Seconds(3); }),
        new("profile selection", r => { r.Open("ProfileSelection"); r.Seconds(3); }),
        new("profile naming", r => { r.Open("ProfileNaming"); r.Seconds(3); }),
        new("main menu", r => { r.Open("MainMenu"); r.Seconds(3); },
            Each("MainMenu/MainMenu/Chars/", "Wuffle," + Squirrels)),
        new("award gallery", r => { r.Open("AwardScene"); r.Seconds(3); }),
    };

    public static TheoryData<Moment, int, int> Cases()
    {
        var data = new TheoryData<Moment, int, int>();
        foreach (var m in Moments)
            foreach (var (w, h) in Sizes) data.Add(m, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_and_character_a_child_needs_is_wholly_on_screen(Moment moment, int width, int height)
    {
        using var r = new RoadWorld(width: width, height: height);
        moment.Reach(r);
        var view = r.Engine.View;
        var min = view.Center - view.Extents;
        var max = view.Center + view.Extents;
        var outside = new List<string>();
        void Check(string what, Vector2 lo, Vector2 hi)
        {
            // Half a unit for rounding; a catch-all that covers the whole window is fine too.
            const float slack = 0.5f;
            bool inside = lo.X >= min.X - slack && lo.Y >= min.Y - slack && hi.X <= max.X + slack && hi.Y <= max.Y + slack;
            bool coversAll = lo.X <= min.X && lo.Y <= min.Y && hi.X >= max.X && hi.Y >= max.Y;
            if (!inside && !coversAll) outside.Add(FormattableString.Invariant($"{what} [{lo.X:0},{lo.Y:0} … {hi.X:0},{hi.Y:0}]"));
        }

        foreach (var c in r.Engine.Touch.Colliders)
            if (c.IsLive && c.GameObject.Layer != Engine.Core.GameObject.IgnoreTouchLayer)
            {
                var (lo, hi) = c.WorldBounds;
                if (OptionalProps.Contains(c.GameObject.Path))
                {
                    Assert.NotNull(c.GameObject.GetComponent<KP_TapReaction>());
                    var shown = Vector2.Min(hi, max) - Vector2.Max(lo, min);
                    if (shown.X < 90 || shown.Y < 90)
                        outside.Add(FormattableString.Invariant($"prop {c.GameObject.Path}: only {shown.X:0} x {shown.Y:0} of it shows"));
                    continue;
                }
                Check("collider " + c.GameObject.Path, lo, hi);
            }
        foreach (var path in moment.Characters)
        {
            var o = r.Object(path);
            Assert.True(o.ActiveInHierarchy, path + " is not shown");
            // Every part that shows (a tail or an arm may be a sprite of its own), not just the first one found.
            var parts = o.GetComponentsInChildren<SpriteRenderer>().Where(s => s.IsLive && s.Sprite != null && s.Color.A > 0).ToList();
            Assert.True(parts.Count > 0, path + " shows no picture");
            foreach (var part in parts)
            {
                var b = part.Bounds;
                Check("character " + part.GameObject.Path, b.Min, b.Max);
            }
        }

        Assert.True(outside.Count == 0, FormattableString.Invariant(
            $"{moment.Name} at {width}x{height} shows [{min.X:0},{min.Y:0} … {max.X:0},{max.Y:0}]; outside it:\n") + string.Join("\n", outside));
    }
}
