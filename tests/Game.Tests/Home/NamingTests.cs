/*
 * Drives the profile naming scene with finger taps and computer-keyboard input, and checks the
 * typed text, the key colours, the tick button and the name stored in the current profile. Each
 * test gets its own world from OpenNaming, which returns once the scene reports STATE_READY. Press
 * then taps a key by its object path. After typing, a test steps the world a frame before it reads
 * what the scene derives from the text, such as DisplayedName or the tick.
 */
using Engine.Graphics;
using Engine.Input;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Scenes;

namespace Game.Tests.Home;

public class NamingTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with "using var _
    /// = r".
    /// </summary>
    private static (RoadWorld R, KP_ProfileNamingScene Scene) OpenNaming(int seed = 1)
    {
        var r = new RoadWorld(seed);
        r.Open(KP_Globals.SCENE_PROFILE_NAMING);
        var scene = r.Controller<KP_ProfileNamingScene>();
        r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY, 3, "the naming scene is ready");
        return (r, scene);
    }

    /// <summary>
    /// The letter becomes part of an object name, so it is given in lower case even while the key's
    /// label is a capital: "a" taps key_a, and "&lt;" taps the delete key.
    /// </summary>
    private static void Press(RoadWorld r, string letter) => r.Tap("ProfileNaming/Keyboard/LetterKeys/key_" + letter);

    [Fact]
    public void Keys_type_a_capital_then_lower_case_delete_removes_the_last_letter_and_nine_letters_is_the_most()
    {
        var (r, scene) = OpenNaming();
        using var _ = r;
        var kb = scene.Keyboard!;
        Assert.Equal(27, kb.Keys.Count);
        Assert.All(kb.Keys.Take(26), k => Assert.Equal(k.label, k.label.ToUpperInvariant()));
        Assert.Equal("<", kb.Keys[26].label);

        // Deleting from an empty text must leave it empty.
        Press(r, "<");
        Assert.Equal("", kb.inputString);
        foreach (var l in new[] { "a", "b", "c" }) Press(r, l);
        r.W.Step();
        Assert.Equal("Abc", kb.inputString);
        Assert.Equal("Abc", scene.DisplayedName);
        Press(r, "<");
        Assert.Equal("Ab", kb.inputString);
        Press(r, "<"); Press(r, "<");
        Assert.Equal("", kb.inputString);
        Assert.Equal("Q", kb.Keys[0].label); // capitals again once the text is empty

        foreach (var l in "qwertyuiop") Press(r, l.ToString());
        Assert.Equal("Qwertyuio", kb.inputString); // the tenth letter is ignored
        // One delete takes off the "o", which shows that the ignored "p" was not held anywhere
        // behind the nine letters.
        Press(r, "<");
        Assert.Equal("Qwertyui", kb.inputString);
    }

    [Fact]
    public void With_uppercase_set_every_letter_is_a_capital()
    {
        var (r, scene) = OpenNaming();
        using var _ = r;
        // Set before the first tap; without it the same three taps would give "Ada".
        scene.Keyboard!.uppercase = true;
        foreach (var l in new[] { "a", "d", "a" }) Press(r, l);
        Assert.Equal("ADA", scene.Keyboard.inputString);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Keys_take_the_palette_the_delete_key_its_own_pink_and_neighbours_differ_unless_the_second_draw_repeats(int seed)
    {
        var (r, scene) = OpenNaming(seed);
        using var _ = r;
        var colours = scene.Keyboard!.Keys.Select(k => k.GameObject.FindChild("Sprite")!.GetComponent<SpriteRenderer>()!.Color).ToList();
        var palette = ((ProfileKeyboardInput)scene.Keyboard).Palette;
        Assert.All(colours.Take(26), c => Assert.Contains(c, palette));
        Assert.Equal(ProfileKeyboardInput.DELETE_COLOUR, colours[26]);
        // With a second draw, a repeat has a one-in-six chance; 25 neighbour pairs give about four.
        int repeats = Enumerable.Range(1, 25).Count(i => colours[i] == colours[i - 1]);
        // The pairs run from keys 0 and 1 to keys 24 and 25, so the delete key at index 26 is left
        // out.
        Assert.InRange(repeats, 0, 10);
        // Two colours in strict alternation would pass the repeat check with no repeats at all, so
        // the spread of colours is checked as well.
        Assert.True(colours.Take(26).Distinct().Count() >= 4);
    }

    [Fact]
    public void The_tick_is_greyed_and_untouchable_while_the_name_is_empty_and_confirming_stores_the_name_and_opens_the_picture()
    {
        var (r, scene) = OpenNaming();
        using var _ = r;
        var tick = scene.OkButton!;
        Assert.False(tick.isActive);
        Assert.True(tick.GetComponent<SpriteRenderer>()!.Color.A < 0.5f);
        r.Tap("ProfileNaming/ok_btn");
        Assert.Equal(KP_BaseView.STATE_READY, scene.State());

        Press(r, "b");
        r.W.Step();
        Assert.True(tick.isActive);
        Assert.Equal(Color.White, tick.GetComponent<SpriteRenderer>()!.Color);
        Press(r, "<");
        r.W.Step();
        Assert.False(tick.isActive);

        Press(r, "e"); Press(r, "v"); Press(r, "a");
        r.W.Step();
        // Taken before the tap, so the name is looked for on the very object that was current
        // while the child typed.
        var profile = r.Profiles.CurrentProfile!;
        r.Tap("ProfileNaming/ok_btn");
        Assert.Equal("Eva", profile.name);
        Assert.False(File.Exists(r.Profiles.GetProfileFilename(profile.profileId))); // nothing saved before the picture
        // Passes if the picture scene becomes active or if an error quotes its name, so this
        // proves the request and not that the scene loads.
        r.StepUntil(() => r.Errors.Any(e => e.Contains("\"ProfilePicture\"")) || r.Active == "ProfilePicture", 3, "the picture scene is asked for");
    }

    [Fact]
    public void The_computer_keyboard_types_like_the_keys_backspace_deletes_enter_confirms_and_other_keys_do_nothing()
    {
        var (r, scene) = OpenNaming();
        using var _ = r;
        var input = r.W.Platform.Input;
        input.Key(Engine.Input.Key.Enter); // an empty name cannot be confirmed
        // Case is ignored and the "!", the space and the 7 are dropped: a, D, a comes out as
        // "Ada".
        input.Type("aD!a 7");
        r.W.Play();
        r.Seconds(0.2f);
        Assert.Equal("Ada", scene.Keyboard!.inputString);
        Assert.Equal(KP_BaseView.STATE_READY, scene.State());

        // The matching key shows the press.
        input.Type("x");
        r.W.Play();
        var x = scene.Keyboard.Keys.Single(k => k.GameObject.Name == "key_x").GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal(KP_Button.ANIM_PRESS, x.CurrentState);
        r.Seconds(0.2f);
        Assert.Equal(KP_Button.ANIM_RELEASE, x.CurrentState);
        Assert.Equal("Adax", scene.Keyboard.inputString);

        input.Key(Engine.Input.Key.Backspace);
        r.W.Play();
        r.Seconds(0.2f);
        Assert.Equal("Ada", scene.Keyboard.inputString);

        // The state is read straight after the input has played, while the scene is still in its
        // outro.
        input.Key(Engine.Input.Key.Enter);
        r.W.Play();
        Assert.Equal("Ada", r.Profiles.CurrentProfile!.name);
        Assert.Equal(KP_BaseView.STATE_OUTRO, scene.State());
    }
}
