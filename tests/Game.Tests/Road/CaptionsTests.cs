/*
 * Checks that captions follow the sound: after a step, ShownText holds the words of the line being
 * heard, or null when there is none or captions are off. The tests start voices by clip path, step
 * the world so that the captions can catch up, and then read the text, the side of the screen and
 * the bounds of the strip. Objects placed near the top of the view show when the strip has to move
 * to the bottom.
 */
using Kettlepod.UI;

namespace Game.Tests.Road;

public class CaptionsTests
{
    private const string Who = "Localised/VO/Narrator/Menu/vo_menu_who_1";
    private const string Tap = "Localised/VO/Narrator/Menu/vo_menu_tapsquirrel_1";

    [Fact]
    public void A_playing_line_shows_its_words_a_queued_one_replaces_them_and_the_strip_goes_when_the_voice_stops()
    {
        using var r = new RoadWorld(captions: true);
        r.Open("Splash");
        var captions = KP_Captions.Of(r.Engine);
        Assert.Null(captions.ShownText);

        r.Sound.PlayVoice(Who, 1f);
        r.Sound.PlayVoiceQueued(Tap, 1f);
        r.W.Step();
        // The shown text may be broken into lines, so the breaks are turned back into spaces and
        // the check doesn't depend on where they fall.
        Assert.Equal("Who will help decorate the tree?", captions.ShownText!.Replace("\n", " "));
        r.StepUntil(() => r.Sound.VoiceChan()!.Clip!.Path == Tap, 4, "the queued line starts");
        // The clip has only just changed; one more step lets the captions see the new line.
        r.W.Step();
        Assert.Equal("Tap a squirrel to choose them.", captions.ShownText!.Replace("\n", " "));
        r.StepUntil(() => !r.Sound.VoicePlaying(), 4, "the queued line ends");
        r.W.Step();
        Assert.Null(captions.ShownText);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_squirrels_cheer_on_an_effect_channel_is_captioned_with_its_speaker_and_nothing_shows_when_off()
    {
        using var r = new RoadWorld(captions: true);
        r.Open("Splash");
        var captions = KP_Captions.Of(r.Engine);
        r.Sound.PlaySound("Localised/VO/Squirrels/VO_yay1", 1f, -1);
        r.W.Step();
        Assert.Equal("Squirrels: Yay!", captions.ShownText);

        captions.CaptionsOn = false;
        // Switching captions off is also stored in the settings, as 0, so the choice can be kept.
        Assert.True(r.Engine.Settings.TryGetInt(KP_Captions.SETTING_CAPTIONS_ON, out int stored) && stored == 0);
        r.Sound.PlayVoice(Who, 1f);
        r.W.Step(2);
        Assert.Null(captions.ShownText);
    }

    [Fact]
    public void The_strip_goes_to_the_bottom_while_something_to_touch_lies_under_the_top()
    {
        using var r = new RoadWorld(captions: true);
        r.Open("Splash");
        var captions = KP_Captions.Of(r.Engine);
        r.Sound.PlayVoice(Who, 1f);
        r.W.Step();
        Assert.False(captions.AtBottom);

        var handle = r.Engine.CreateObject("Handle");
        // With a radius of 40 the circle spans y 290 to 370, which is where the strip lies when it
        // is at the top.
        handle.Transform.LocalPosition = new System.Numerics.Vector3(0, 330, 0);
        handle.AddComponent(new Engine.Physics.CircleCollider { Radius = 40 });
        r.W.Step();
        Assert.True(captions.AtBottom); // moved down for it, once
        // Clearing the top in mid-line must not move the strip back, or the words would jump while
        // they are being read.
        handle.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 0);
        r.W.Step(5);
        Assert.True(captions.AtBottom); // and stays there while the line is read
        r.Sound.PlayVoice(Tap, 1f);
        r.W.Step();
        Assert.False(captions.AtBottom); // the next line takes the top again
        handle.Transform.LocalPosition = new System.Numerics.Vector3(0, 330, 0);
        r.Sound.PlayVoice(Who, 1f);
        r.W.Step();
        Assert.True(captions.AtBottom);
        var text = r.Object("KP_Captions/Strip/Text").GetComponent<Engine.Graphics.TextMesh>()!.Bounds;
        // The bottom edge of the view is at minus Extents.Y, so the upper edge of the words may
        // lie at most 120 above it.
        Assert.True(text.Max.Y < -r.Engine.View.Extents.Y + 120, "the words sit at the bottom edge: " + text.Max.Y);
    }

    [Fact]
    public void A_picture_marked_to_keep_clear_sends_the_strip_down_too()
    {
        using var r = new RoadWorld(captions: true);
        r.Open("Splash");
        var handle = r.Engine.CreateObject("Handle");
        handle.Transform.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        // This object has no collider; the KP_CaptionKeepClear marker beside the picture is what
        // makes the strip give way.
        handle.AddComponent(new Engine.Graphics.SpriteRenderer { Frame = "angel_holder" });
        handle.AddComponent(new KP_CaptionKeepClear());
        r.W.Step();
        r.Sound.PlayVoice(Who, 1f);
        r.W.Step();
        Assert.True(KP_Captions.Of(r.Engine).AtBottom);
    }

    [Fact]
    public void A_long_line_is_broken_into_even_lines_that_fit_between_the_overlay_buttons()
    {
        using var r = new RoadWorld(captions: true);
        r.Open("Splash");
        r.Sound.PlayVoice("Localised/VO/Narrator/Glimmerfir/vo_tinsel_in_draghand", 1f);
        r.W.Step();
        var shown = KP_Captions.Of(r.Engine).ShownText!;
        Assert.Equal(KP_Captions.Of(r.Engine).CaptionFor("Localised/VO/Narrator/Glimmerfir/vo_tinsel_in_draghand"), shown.Replace("\n", " "));
        var lines = shown.Split('\n');
        Assert.Equal(2, lines.Length);
        // The two lines may differ by at most 12 characters, so a break that leaves one short word
        // alone fails.
        Assert.InRange(lines[0].Length - lines[1].Length, -12, 12);
        var strip = r.Object("KP_Captions/Strip/Text").GetComponent<Engine.Graphics.TextMesh>()!.Bounds;
        // The text may be as wide as the view less 215 on either side, the room kept for the
        // overlay buttons.
        Assert.InRange(strip.Max.X - strip.Min.X, 0, r.Engine.View.VisibleSize.X - 2 * 215);
    }
}
