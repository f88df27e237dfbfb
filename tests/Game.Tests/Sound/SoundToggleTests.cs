/*
 * Follows the sound on/off button pair through two taps and one change made directly on the
 * manager. Taps go in as screen input and are played out frame by frame, then the buttons, the
 * manager's switch and the stored setting are compared.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Sound;

namespace Game.Tests.Sound;

public class SoundToggleTests
{
    [Fact]
    public void The_pair_shows_the_button_of_the_current_state_and_a_tap_flips_and_stores_the_switch()
    {
        using var w = new GameWorld(SoundManagerTests.Registry());
        var ui = w.Engine.CreateObject("UI");
        // The controls get no reference to these buttons, so the two names are what connects them.
        var on = w.AddButton(ui, KP_SoundToggleControls.BTN_SOUND_ON, new Vector2(300, 200));
        var off = w.AddButton(ui, KP_SoundToggleControls.BTN_SOUND_OFF, new Vector2(-300, 0));
        w.Engine.CreateObject("Toggle").AddComponent(new KP_SoundToggleControls());
        var manager = KP_SoundManager.Of(w.Engine);
        w.Step();
        // Both buttons share the on button's place, although the off button was created elsewhere.
        var place = new Vector3(300, 200, 0);

        Assert.True(on.GameObject.ActiveSelf);
        Assert.False(off.GameObject.ActiveSelf);
        Assert.Equal(KP_Globals.IGNORE_RAYCAST_LAYER, off.GameObject.Layer);
        // The hidden button is parked 1000 units higher and on a layer raycasts ignore, so it
        // cannot catch the tap.
        Assert.Equal(place + new Vector3(0, 1000, 0), off.Transform.Position);

        w.Platform.Input.Press(w.Screen(new Vector2(300, 200)));
        w.Platform.Input.Release();
        w.Play();
        Assert.True(manager.muted);
        Assert.Equal(1, w.Engine.Settings.GetInt(KP_SoundManager.SETTING_MUTED));
        Assert.True(off.GameObject.ActiveSelf && !on.GameObject.ActiveSelf);
        Assert.Equal(place, off.Transform.Position);
        Assert.Equal(KP_Globals.DEFAULT_LAYER, off.GameObject.Layer);
        Assert.True(w.Log.Contains("[KP_SoundToggleControls] UpdateButtons() muted: True"));

        // The same point now hits the off button.
        w.Platform.Input.Press(w.Screen(new Vector2(300, 200)));
        w.Platform.Input.Release();
        w.Play();
        Assert.False(manager.muted);
        Assert.True(on.GameObject.ActiveSelf && !off.GameObject.ActiveSelf);

        manager.muted = true; // flipped elsewhere (the pause popup): the pair follows
        // No step is needed: the pair updates within the assignment itself.
        Assert.True(off.GameObject.ActiveSelf && !on.GameObject.ActiveSelf);
        Assert.Empty(w.Engine.Faults);
    }
}
