/*
 * Checks the text format of input scripts and their playback. Two tests feed text to
 * InputScript.Parse and compare the events, or the errors gathered in one InputScriptException.
 * The other plays a parsed script through ScriptedPointerInput, whose clock reads a local
 * variable, so the test decides when an event is due by changing that variable between calls to
 * Poll.
 */
using System.Numerics;
using App;
using Engine.Input;
using Engine.Platform.Headless;

namespace Game.Tests.App;

public class InputScriptTests
{
    [Fact]
    public void A_script_reads_every_action_and_ignores_comments_and_blank_lines()
    {
        // The comment and the blank line yield no event but still count as lines, so the first
        // event carries line number 3. The text also mixes both kinds of line ending and writes
        // one action in capitals.
        var script = InputScript.Parse("# a drag\n\n0.50 down 640 400\r\n0.60 move 700.5 420 # along\n0.70 up\n0.8 up 10 20\n1 KEY Back\n", "drag.txt");
        Assert.Equal(new[]
        {
            new ScriptEvent(0.5, ScriptAction.Down, new Vector2(640, 400), Key.None, 3),
            new ScriptEvent(0.6, ScriptAction.Move, new Vector2(700.5f, 420), Key.None, 4),
            new ScriptEvent(0.7, ScriptAction.Up, null, Key.None, 5),
            new ScriptEvent(0.8, ScriptAction.Up, new Vector2(10, 20), Key.None, 6),
            new ScriptEvent(1.0, ScriptAction.Key, null, Key.Back, 7),
        }, script.Events);
    }

    [Fact]
    public void Every_bad_line_is_reported_with_its_file_and_line()
    {
        var text = string.Join("\n",
            "0.1 down 1 2",      // 1 fine
            "soon down 1 2",     // 2 time
            "0.2 jump",          // 3 action
            "0.3 down 5",        // 4 one coordinate
            "0.4 key escape",    // 5 unknown key (Escape is "back")
            "0.35 up",           // 6 earlier than before
            "0.5",               // 7 no action
            "0.6 move a b",      // 8 not numbers
            "0.7 key 3");        // 9 numbers are no key names
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9 }, ex.Errors.Select(e => int.Parse(e.Split(':')[1])));
        Assert.All(ex.Errors, e => Assert.StartsWith("s.txt:", e));
        Assert.Contains("earlier", ex.Errors[4]);
        Assert.Contains("back", ex.Errors[3]);
    }

    [Fact]
    public void Events_land_by_engine_time_and_each_press_or_release_gets_a_frame_of_its_own()
    {
        // Four events share the time 0.1, so the clock cannot separate them; the polls must hand
        // them out in script order.
        var script = InputScript.Parse("0.1 down 10 10\n0.1 move 50 50\n0.1 up\n0.1 key enter\n0.5 down 90 90\n", "t");
        double now = 0;
        var input = new ScriptedPointerInput(new ScriptedInput(), script, () => now);

        Assert.False(input.Poll().PointerPressed);                     // before 0.1: nothing yet
        now = 0.1 - 1e-6;                                              // summed steps land a hair early
        var down = input.Poll();
        Assert.True(down.PointerPressed);
        Assert.Equal(new Vector2(10, 10), down.Pointer);               // the press lands where it was scripted
        var move = input.Poll();
        Assert.True(move.PointerPressed);
        Assert.Equal(new Vector2(50, 50), move.Pointer);               // the move and the release wait a frame each
        var up = input.Poll();
        Assert.False(up.PointerPressed);
        var key = input.Poll();
        Assert.Equal(new[] { Key.Enter }, key.KeysPressed);
        Assert.Empty(input.Poll().KeysPressed);                        // a key is pressed in one frame only
        // The press at 0.5 is still waiting, so a poll that delivers nothing does not mean the
        // script is over.
        Assert.False(input.Finished);
        now = 0.5;
        Assert.True(input.Poll().PointerPressed);
        Assert.True(input.Finished);
    }
}
