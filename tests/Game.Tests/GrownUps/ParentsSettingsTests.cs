/*
 * Drives the grown-ups' settings screen as a finger would and checks that a change takes effect at
 * once and is stored. Tests build their own GrownUpsWorld, open the screen through Open, then tap
 * switches by object path or drag a slider with Slide. Results are read from the live owner of the
 * value (sound manager, captions, window) and from the engine's Settings, so a value that was
 * applied but not saved, or saved but not applied, fails.
 */
using System.Numerics;
using Kettlepod.Settings;
using Kettlepod.Sound;
using Kettlepod.UI;

namespace Game.Tests.GrownUps;

public class ParentsSettingsTests
{
    private static KP_ParentsSettingsScene Open(GrownUpsWorld g)
    {
        // The screen has to be open before its controller can be looked up, so the frames run
        // first.
        g.R.Open("ParentsSettings", frames: 40);
        return g.R.Controller<KP_ParentsSettingsScene>();
    }

    /// <summary>Presses the slider at a fraction of its track and drags along it to another.</summary>
    private static void Slide(GrownUpsWorld g, KP_Slider slider, float from, float to)
    {
        // The slider's position is taken as the middle of its track, so a fraction of 0.5 adds
        // nothing. With a track 200 long at scale 1, 0.25 gives (0.25 - 0.5) * 200 = 50 to the
        // left of the centre.
        var p = slider.Transform.Position;
        Vector2 At(float f) => new(p.X + (f - 0.5f) * slider.trackLength * slider.Transform.LossyScale.X, p.Y);
        var input = g.R.W.Platform.Input;
        input.Press(g.R.W.Screen(At(from)));
        // A stop halfway makes this a drag in two moves instead of one jump from press to release.
        input.Move(g.R.W.Screen(At((from + to) / 2)));
        input.Move(g.R.W.Screen(At(to)));
        input.Release();
        g.R.W.Play();
    }

    [Fact]
    public void A_volume_slid_down_reaches_the_playing_music_at_once_and_is_kept()
    {
        using var g = new GrownUpsWorld();
        var scene = Open(g);
        var sound = KP_SoundManager.Of(g.R.Engine);
        sound.PlayMusic("Audio/Music/MainTheme", 1f, true);
        // Taken while the music setting is still at its start value, so it serves as the channel's
        // full level in the product checked below.
        float before = sound.MusicChan()!.Volume;
        Slide(g, scene.Slider(KP_ParentsSettingsScene.SLIDER_MUSIC)!, 0.9f, 0.25f);
        // The drag ends at 0.25; the range leaves 0.05 either way, so the test does not depend on
        // the exact pixel.
        Assert.InRange(sound.VolumeMusic, 0.2f, 0.3f);
        // The channel plays at its own level times the setting, compared to three decimals. This
        // holds because the music was already playing when the slider moved; a volume read only at
        // the start of a track would fail here.
        Assert.Equal(before * sound.VolumeMusic, sound.MusicChan()!.Volume, 3);
        Assert.Equal(sound.VolumeMusic, g.R.Engine.Settings.GetFloat(KP_SoundManager.SETTING_VOLUME_MUSIC));
        Assert.Equal(1f, sound.VolumeVoice); // the other sliders did not move
    }

    [Fact]
    public void Captions_switched_on_show_the_next_spoken_line_and_the_choice_is_kept()
    {
        using var g = new GrownUpsWorld();
        Open(g);
        var captions = KP_Captions.Of(g.R.Engine);
        Assert.False(captions.CaptionsOn);
        g.R.Tap("ParentsSettings/content/switches/captions_switch");
        Assert.True(captions.CaptionsOn);
        Assert.Equal(1, g.R.Engine.Settings.GetInt(KP_Captions.SETTING_CAPTIONS_ON));
        Assert.Equal("On", g.R.Object("ParentsSettings/content/switches/captions_switch").GetComponent<Kettlepod.Controls.KP_Button>()!.label);
        // The line is spoken after the switch is on, and a short wait follows so that the caption
        // has frames in which to appear.
        KP_SoundManager.Of(g.R.Engine).PlayVoice("Localised/VO/Narrator/Glimmerfir/vo_tinsel_taptree", 1f);
        g.R.Seconds(0.2f);
        Assert.False(string.IsNullOrEmpty(captions.ShownText));
    }

    [Fact]
    public void Full_screen_calmer_motion_the_pointer_and_tap_to_pick_up_are_applied_and_kept_for_the_next_start()
    {
        using var g = new GrownUpsWorld();
        Open(g);
        var window = g.R.W.Platform.Window;
        Assert.False(KP_ParentsSettings.Of(g.R.Engine).TapToPickUp); // off until a grown-up turns it on
        // One tap per switch turns it on, which relies on the new world starting with all four
        // off.
        foreach (var name in new[] { "fullscreen_switch", "reduced_motion_switch", "hide_pointer_switch", "tap_to_pick_up_switch" })
            g.R.Tap("ParentsSettings/content/switches/" + name);
        Assert.True(window.IsFullscreen);
        Assert.True(window.PointerHidden);
        Assert.True(KP_ParentsSettings.Of(g.R.Engine).ReducedMotion);
        Assert.True(KP_ParentsSettings.Of(g.R.Engine).TapToPickUp);
        Assert.Equal(1, g.R.Engine.Settings.GetInt(KP_ParentsSettings.SETTING_TAP_TO_PICK_UP));
        Assert.Equal("On", g.R.Object("ParentsSettings/content/switches/tap_to_pick_up_switch").GetComponent<Kettlepod.Controls.KP_Button>()!.label);

        // The next start: a plain window, the stored choices applied; a command-line choice wins and is kept.
        window.ToggleFullscreen();
        // Window state is put back by hand without going through the switches, so the stored
        // choices stay on and ApplyAtStart has something to restore.
        window.PointerHidden = false;
        // Null stands for no command-line choice, so the stored values decide.
        KP_ParentsSettings.Of(g.R.Engine).ApplyAtStart(null);
        Assert.True(window.IsFullscreen && window.PointerHidden);
        // An explicit false beats the stored 1 and replaces it, which is why the setting reads 0
        // below.
        KP_ParentsSettings.Of(g.R.Engine).ApplyAtStart(false);
        Assert.False(window.IsFullscreen);
        Assert.Equal(0, g.R.Engine.Settings.GetInt(KP_ParentsSettings.SETTING_FULLSCREEN));
    }

    [Fact]
    public void The_data_folder_opens_as_a_folder_and_nothing_inside_it_may_be_opened()
    {
        using var g = new GrownUpsWorld(scriptedPages: false);
        var scene = Open(g);
        g.R.Tap("ParentsSettings/content/actions/data_folder_btn");
        var folder = new Uri(Path.GetFullPath(g.R.Engine.DataDirectory)).AbsoluteUri;
        // Compared as an absolute file address, because that is the form in which the opener
        // receives the folder.
        Assert.Equal(folder, Assert.Single(g.Urls.Opened));
        Assert.Equal(g.R.Engine.DataDirectory, scene.StatusText);
        // Refusal returns a reason when an address is not allowed, so non-null means refused. The
        // folder itself was opened just above, so the rule must tell the folder from a file in it.
        Assert.NotNull(g.Urls.Rules.Refusal(new Uri(Path.Combine(g.R.Engine.DataDirectory, "userprofile1.xml")).AbsoluteUri));
    }
}
