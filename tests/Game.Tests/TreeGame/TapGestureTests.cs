using System.Numerics;
using Game.Tests.TestSupport;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

public class TapGestureTests
{
    /// <summary>Two things side by side, 0 left of x = 0 and 1 right of it, and nothing above y = 100.</summary>
    private static int ThingAt(Vector2 p) => p.Y > 100 ? -1 : p.X < 0 ? 0 : 1;

    [Theory]
    [InlineData(-50, 0, -45, 0, 0)]     // a tap on the left thing
    [InlineData(50, 0, 58, 4, 1)]       // a wobbly tap on the right one
    [InlineData(-5, 0, 5, 0, -1)]       // within a tap's slop, but from one thing onto the other
    [InlineData(-50, 200, -50, 200, -1)] // a tap on nothing
    [InlineData(-90, 0, -20, 0, -1)]    // a drag that stays on the same thing
    public void A_tap_is_on_a_thing_only_when_it_went_down_and_came_up_on_it(float fromX, float fromY, float toX, float toY, int expected)
    {
        using var w = new GameWorld();
        var tap = new TapGesture();
        var input = w.Platform.Input;
        int Frame()
        {
            w.Step();
            tap.Update(w.Engine.Input);
            return tap.TappedOn(w.Engine.Input.PointerWorld, ThingAt);
        }
        input.Press(w.Screen(new Vector2(fromX, fromY)));
        Assert.Equal(-1, Frame());
        input.Move(w.Screen(new Vector2(toX, toY)));
        Assert.Equal(-1, Frame()); // still held: no tap yet
        input.Release();
        Assert.Equal(expected, Frame());
        Assert.Equal(-1, Frame()); // only in the frame of the release
    }
}
