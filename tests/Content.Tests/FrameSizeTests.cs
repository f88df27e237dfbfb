using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>Frames whose size the game depends on: touch targets, the keyboard pitch, the overlay discs, full screens.</summary>
public class FrameSizeTests
{
    const double Any = double.MaxValue;

    // pattern (* = any run of characters), minimum and maximum width and height in world units at 1x
    public static TheoryData<string, double, double, double, double> Rules() => new()
    {
        // overlay buttons are about 80 x 80 and their icons sit inside the disc
        { "small_button_bg*", 72, 72, 88, 96 },
        { "small_button_{sound,soundoff,back,pause,parents,menu}", 24, 24, 80, 80 },
        // keys repeat every 45 across and 48 down
        { "keyboard_key", 30, 30, 42, 44 },
        // the decorations strip is 65 high and spans the widest screen (see below)
        // everything a child presses is at least 90 x 90
        { "popup_btn_{close,ok,cancel,wide}*", 90, 90, Any, Any },
        { "gate_btn_number*", 90, 90, Any, Any },
        { "btn_{tick,wide,arrow_prev,arrow_next,home,replay,play}", 90, 90, Any, Any },
        { "btn_{tick,wide,arrow_prev,arrow_next,home,replay,play}_down", 90, 90, Any, Any },
        { "profile_{slot_bg,btn_delete}*", 90, 90, Any, Any },
        { "menu_box_*", 90, 90, Any, Any },
        { "menu_btn_award*", 90, 90, Any, Any },
        { "promo_sibling_app", 90, 90, Any, Any },
        { "tick_btn", 90, 90, Any, Any },
        { "tick_btn_down", 90, 90, Any, Any },
        { "big_button_{up,down}", 90, 90, Any, Any },
        { "lights_btn_*", 90, 90, Any, Any },
        // a popup board of about 640 x 460 that fits the 4:3 view
        { "popup_panel", 580, 420, 720, 520 },
        // frames around the 120 x 140 avatars and the 200 x 200 pictures
        { "profile_picture_border", 124, 144, Any, Any },
        { "award_polaroid*", 200, 200, Any, Any },
        // full-screen pictures cover the widest window: the camera shows 768 units of height, so 21:9
        // (2560 x 1080) sees about 1820 x 768
        { "{title_bg,menu_bg,parents_bg,award_bg,levelselect_bg,badgeaward_bg,tree_room_bg,room_light_2,intro_sky,help_veil}", 1840, 1000, Any, Any },
        { "splash_slide_*", 1840, 1000, Any, Any },
        { "webview_bottom_bar", 1840, 1, Any, Any },
        { "carousel_band", 1840, 65, Any, 65 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Frame_fits_its_size_rule(string pattern, double minW, double minH, double maxW, double maxH)
    {
        var regex = new Regex("^(" + string.Join("|", ExpectedFrames.Expand(pattern).Select(p => Regex.Escape(p).Replace(@"\*", ".*"))) + ")$");
        var frames = Repo.FramesByName().Where(kv => regex.IsMatch(kv.Key)).ToList();
        Assert.True(frames.Count > 0, $"no frame matches {pattern} yet");
        var wrong = new List<string>();
        foreach (var (name, files) in frames)
        {
            var (w, h) = Repo.Size(files[0]);
            if (w < minW || h < minH || w > maxW || h > maxH) wrong.Add($"{name} is {w} x {h}");
        }
        Assert.True(wrong.Count == 0, $"outside {minW}..{(maxW == Any ? "" : maxW)} x {minH}..{(maxH == Any ? "" : maxH)}: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Room_wash_lies_exactly_over_the_room()
    {
        // room_light_2 is placed where the background is and fades in over all of it.
        Assert.Equal(Repo.Size("treegame/tree_room_bg.svg"), Repo.Size("treegame/room_light_2.svg"));
    }

    [Fact]
    public void Polaroid_and_its_shadow_line_up()
    {
        // Both sit at one position in the gallery, so they share size and pivot.
        var a = File.ReadLines(Path.Combine(Repo.Sprites, "frontend/award_polaroid.svg")).First();
        var b = File.ReadLines(Path.Combine(Repo.Sprites, "frontend/award_polaroid_shadow.svg")).First();
        Assert.Equal(a, b);
    }
}
