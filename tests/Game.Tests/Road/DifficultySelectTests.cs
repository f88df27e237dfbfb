/*
 * Checks which level buttons can be pressed for a given skill level, how their padlocks show it,
 * and how views report the end of their intro and outro. Panel builds the button tree first and
 * then calls LockButtons, which needs the buttons and locks in place. The tests read isActive on
 * the buttons and ActiveSelf on the locks, or collect the states raised through OnStateChanged.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.TestSupport;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Games.Common;

namespace Game.Tests.Road;

/// <summary>The level panel built in code: ten level buttons, each with a lock holding a padlock view.</summary>
public class DifficultySelectTests
{
    private sealed class Panel : IDisposable
    {
        public readonly GameWorld W = new();
        public readonly DifficultySelect View;
        public readonly List<KP_Button> Levels = new();

        /// <summary>
        /// Without hasLock every level gets a lock. With it, a level for which it returns false is
        /// built without one.
        /// </summary>
        public Panel(int skillLevel, bool unlocking, Func<int, bool>? hasLock = null)
        {
            var root = W.Engine.CreateObject("DifficultySelect");
            View = root.AddComponent(new DifficultySelect());
            for (int n = 1; n <= 10; n++)
            {
                var button = W.Engine.CreateObject("level" + n + "_btn", root);
                button.Tag = KP_BaseView.TAG_BUTTON;
                // Level 1 lies at x -410 and level 10 at 400. The boxes are 80 wide and 90 apart,
                // so a press at one centre hits one button only.
                button.Transform.LocalPosition = new Vector3(-500 + n * 90, 0, 0);
                button.AddComponent(new BoxCollider { Size = new Vector2(80, 80) });
                Levels.Add(button.AddComponent(new KP_Button()));
                if (hasLock?.Invoke(n) == false) continue;
                var lockObject = W.Engine.CreateObject("lock", button);
                lockObject.AddComponent(new DifficultySelectPadlock());
            }
            View.LockButtons(skillLevel, unlocking);
            W.Step(2);
        }

        /// <summary>
        /// Levels count from 1 and the list from 0. The result is null for a level built without a
        /// lock, so ask only for levels that have one.
        /// </summary>
        public GameObject Lock(int level) => Levels[level - 1].GameObject.FindChild("lock")!;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void From_the_start_only_level_1_is_open_and_the_others_are_locked()
    {
        using var p = new Panel(0, false);
        Assert.True(p.Levels[0].isActive);
        Assert.False(p.Lock(1).ActiveSelf);
        for (int n = 2; n <= 10; n++)
        {
            Assert.False(p.Levels[n - 1].isActive);
            Assert.True(p.Lock(n).ActiveSelf);
        }
    }

    [Fact]
    public void A_level_just_reached_is_pressable_at_once_and_its_padlock_opens_and_goes()
    {
        using var p = new Panel(2, true);
        // Skill level 2 opens levels 1 to 3, one more than its number, and level 4 is the first
        // that stays locked.
        Assert.Equal(new[] { true, true, true, false }, p.Levels.Take(4).Select(b => b.isActive));
        Assert.False(p.Lock(1).ActiveSelf);
        Assert.False(p.Lock(2).ActiveSelf);
        // Without an unlock animation the padlock opens at once (rather than never) and is hidden.
        Assert.False(p.Lock(3).ActiveSelf);
        Assert.True(p.Lock(4).ActiveSelf);
    }

    [Fact]
    public void Disabling_for_a_popup_locks_every_level_and_enabling_again_keeps_the_locked_ones_locked()
    {
        using var p = new Panel(1, false);
        p.View.ButtonsEnabled(false);
        Assert.All(p.Levels, b => Assert.False(b.isActive));
        p.View.ButtonsEnabled(true);
        // Enabling must restore the state from before and not switch everything on: with skill
        // level 1 only levels 1 and 2 come back.
        Assert.Equal(new[] { true, true, false, false }, p.Levels.Take(4).Select(b => b.isActive));
    }

    [Fact]
    public void An_intro_view_plays_its_outro_at_its_first_update_after_the_intro_completes()
    {
        using var w = new GameWorld();
        var view = w.Engine.CreateObject("Intro").AddComponent(new Intro());
        var states = new List<(string State, long Frame)>();
        // The frame number is kept with each state, so the test can check the timing as well as
        // the order.
        view.OnStateChanged += (_, s) => states.Add((s, w.Engine.Time.FrameCount));
        w.Step(3);
        var complete = states.Single(s => s.State == KP_BaseView.STATE_INTRO_COMPLETE);
        var outro = states.Single(s => s.State == KP_BaseView.STATE_OUTRO_COMPLETE);
        // Without an animation the intro completes while the view starts; the same frame's update then plays the outro.
        Assert.Equal(complete.Frame, outro.Frame);
        // States raised before the intro completes are skipped; from there on, exactly these two
        // may follow, each once.
        Assert.Equal(new[] { KP_BaseView.STATE_INTRO_COMPLETE, KP_BaseView.STATE_OUTRO_COMPLETE },
            states.Select(s => s.State).SkipWhile(s => s != KP_BaseView.STATE_INTRO_COMPLETE));
    }

    [Fact]
    public void A_button_without_a_lock_is_left_alone_and_a_level_press_plays_the_outro()
    {
        using var p = new Panel(0, false, hasLock: n => n != 5);
        // Level 5 would be locked at skill level 0, but the panel locks only buttons that have a
        // lock object.
        Assert.True(p.Levels[4].isActive);
        var states = new List<string>();
        p.View.OnStateChanged += (_, s) => states.Add(s);
        // The point (-410, 0) is the centre of level 1, the one locked-type button that is open at
        // skill level 0.
        p.W.Platform.Input.Press(p.W.Screen(new Vector2(-410, 0)));
        p.W.Platform.Input.Release();
        p.W.Play();
        Assert.Equal(KP_BaseView.STATE_OUTRO_COMPLETE, p.View.State());
    }
}
