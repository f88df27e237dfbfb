/*
 * Parses clips and controllers from XML strings and checks the values they evaluate to and the
 * errors they give. The evaluation tests share one static clip, Curves, and index its result by
 * track, in the order the tracks stand in the XML. The failing tests expect one ContentException
 * that gathers the problems found, and compare its errors in order. No file is read: the name
 * passed after the XML comes back as the file part of each error.
 */
using Engine.Animation;
using Engine.Content;

namespace Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// The tracks end at different times (1, 1, 1, 2 and 1.5), and the frame track also starts
    /// late, at 0.5, so one clip covers times before the first key and after the last.
    /// </summary>
    private static readonly AnimationClip Curves = AnimationLoader.ParseClip("""
        <clip name="Curves">
          <position><key t="0" value="0 0 1"/><key t="1" value="10 20 3"/></position>
          <rotation><key t="0" value="0" interpolation="step"/><key t="1" value="90"/></rotation>
          <alpha><key t="0" value="0" interpolation="smooth"/><key t="1" value="1"/></alpha>
          <color><key t="0" value="#FF000080"/><key t="2" value="0 0 255"/></color>
          <frame><key t="0.5" value="f1"/><key t="1.5" value="f2"/></frame>
        </clip>
        """, "Curves.xml");

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.25f)]
    [InlineData(1.7f)]
    public void Evaluate_is_pure_whatever_was_evaluated_before(float t)
    {
        // The result is taken before the two other calls, one late and one early, so a key
        // position remembered from either would make the second result differ.
        var fresh = Curves.Evaluate(t);
        Curves.Evaluate(1.9f);
        Curves.Evaluate(0.1f);
        Assert.Equal(fresh, Curves.Evaluate(t));
    }

    [Fact]
    public void Keys_interpolate_linearly_step_or_smoothly_and_hold_at_both_ends()
    {
        // The XML gives no length, so it comes from the latest key of the tracks, the colour key
        // at 2.
        Assert.Equal(2f, Curves.Length); // the last key
        var quarter = Curves.Evaluate(0.25f);
        // A quarter of the way from (0, 0, 1) to (10, 20, 3): z is 1 + 0.25 × 2 = 1.5.
        Assert.Equal(new System.Numerics.Vector4(2.5f, 5f, 1.5f, 0), quarter[0].Value);
        Assert.True(quarter[0].HasZ);
        Assert.Equal(0f, quarter[1].Value.X);                              // step holds the first key
        // 3 × 0.25² − 2 × 0.25³ = 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(0.15625f, quarter[2].Value.X, 5);                     // smoothstep(0.25)
        Assert.Equal("f1", quarter[4].Text);                                // before the first key: the first key

        // 5 lies past the last key of each track and past the length of 2; the values hold and do
        // not wrap round.
        var late = Curves.Evaluate(5f);
        Assert.Equal(90f, late[1].Value.X);
        Assert.Equal(new Engine.Graphics.Color(0, 0, 1, 1), late[3].Color);
        Assert.Equal("f2", late[4].Text);
    }

    [Fact]
    public void A_broken_clip_reports_every_problem_with_its_line()
    {
        var ex = Assert.Throws<ContentException>(() => AnimationLoader.ParseClip("""
            <clip length="1">
              <position>
                <key t="0" value="1 2"/>
                <key t="0.5" value="1 2 3"/>
              </position>
              <wobble/>
              <alpha interpolation="bouncy"><key t="x" value="1"/></alpha>
              <event t="2" call="Late"/>
              <event t="0.5"/>
              <frame><key t="0" value=""/></frame>
            </clip>
            """, "content/Animations/Broken.xml"));
        var lines = ex.Errors.Select(e => (e.Line, e.Message.Split(' ')[0])).ToArray();
        Assert.All(ex.Errors, e => Assert.Equal("content/Animations/Broken.xml", e.File));
        Assert.Equal(new[] { 4, 6, 7, 7, 9, 10, 8 }, ex.Errors.Select(e => e.Line).ToArray());
        Assert.StartsWith("content/Animations/Broken.xml:4: every key of a position track", ex.Errors[0].ToString());
        Assert.Contains("after the clip's length", ex.Errors[^1].Message);
    }

    [Fact]
    public void A_controller_reports_its_own_problems_and_those_of_the_clips_it_names()
    {
        var ex = Assert.Throws<ContentException>(() => AnimationLoader.ParseController("""
            <controller start="Nowhere">
              <state name="Intro" next="Gone" clip="Splash/Intro"/>
              <state name="Intro" clip="Splash/Intro"/>
              <state name="Spin" loop="true" next="Intro" clip="Splash/Intro"/>
              <state name="Empty"/>
              <state name="Missing" clip="Splash/Nope"/>
            </controller>
            """, "content/Animations/Splash.xml", (path, errors, at) =>
            {
                // A clip without tracks will do, since only the lookup of its path matters here.
                if (path == "Splash/Intro") return new AnimationClip("Intro", Array.Empty<AnimationTrack>());
                errors.Add(at with { Message = $"no animation clip \"{path}\"" });
                return null;
            }));
        Assert.Equal(
            new[]
            {
                "content/Animations/Splash.xml:3: a second state named \"Intro\"",
                "content/Animations/Splash.xml:4: a state either loops or goes on to a next state, not both",
                "content/Animations/Splash.xml:5: state \"Empty\" has no clip (clip=\"Path/Of/Clip\" or an inner <clip>)",
                "content/Animations/Splash.xml:6: no animation clip \"Splash/Nope\"",
                "content/Animations/Splash.xml:2: state \"Intro\" goes on to \"Gone\", which is not a state of this controller",
                "content/Animations/Splash.xml:1: start state \"Nowhere\" is not a state of this controller",
            },
            ex.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Malformed_xml_and_dtds_are_refused_with_a_line()
    {
        var bad = Assert.Throws<ContentException>(() => AnimationLoader.ParseClip("<clip>\n<position>\n</clip>", "a.xml"));
        Assert.Equal(3, bad.Errors.Single().Line);
        var dtd = Assert.Throws<ContentException>(() =>
            AnimationLoader.ParseClip("<!DOCTYPE clip [<!ENTITY x \"y\">]>\n<clip/>", "b.xml"));
        Assert.Single(dtd.Errors);
    }
}
