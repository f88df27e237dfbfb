/*
 * Checks how views, buttons and the screen history behave when a small GameWorld runs them. Each
 * test builds its own world, attaches components to fresh objects, advances time with Step or lets
 * given touches run with Play, then compares what was recorded. Views are recorded through an
 * overridden SetState, buttons through one handler shared by their events, so the lists show order
 * as well as content. The history tests run no frames and work on the history object directly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Platform.Headless;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.History;

using Game.Tests.TestSupport;

namespace Game.Tests.Framework;

public class ViewTests
{
    /// <summary>
    /// Calls the base first and then notes the state, so a state lands in the list even when the
    /// base treats it as a repeat and changes nothing.
    /// </summary>
    private sealed class RecordingView : KP_BaseView
    {
        public readonly List<string> States = new();
        public int Inits;
        public override void SetState(string state) { base.SetState(state); States.Add(state); }
        public override void Init() => Inits++;
    }

    [Fact]
    public void A_view_without_animation_completes_its_intro_at_once_and_is_ready_with_buttons_on_its_first_frame()
    {
        using var w = new GameWorld();
        var root = w.Engine.CreateObject("Screen");
        var button = w.AddButton(root, "btn_play", Vector2.Zero);
        var view = root.AddComponent(new RecordingView());
        w.Step(1);
        Assert.Equal(KP_BaseView.STATE_READY, view.State());
        Assert.Equal(new[] { KP_BaseView.STATE_INTRO_COMPLETE, KP_BaseView.STATE_READY }, view.States);
        Assert.True(button.isActive);
        Assert.Equal(KP_Globals.DEFAULT_LAYER, button.GameObject.Layer);
        Assert.Equal(KP_BaseView.TAG_VIEW, root.Tag);
        Assert.Equal(0, view.Inits);
        w.Step(1);
        Assert.Equal(1, view.Inits); // 0.01 s later
    }

    [Fact]
    public void A_view_whose_animation_lacks_an_intro_or_that_has_none_starts_and_closes_at_once_as_an_ordinary_event()
    {
        using var w = new GameWorld();
        var animated = w.Engine.CreateObject("OnlyOutro");
        var outro = new AnimationClip("Outro", Array.Empty<AnimationTrack>(), length: 0.5f);
        // The controller has an Outro state and no Intro, while the view below lists both names,
        // so Intro is the one that must be skipped.
        animated.AddComponent(new Animator { ControllerData = new AnimatorController("OnlyOutro", new[] { new AnimatorState("Outro", outro) }) });
        var withOutro = animated.AddComponent(new RecordingView { _animationStates = { "Intro", "Outro" } });
        var plain = w.Engine.CreateObject("Plain").AddComponent(new RecordingView());
        w.Step(1);
        Assert.Equal(KP_BaseView.STATE_READY, withOutro.State());

        plain.PlayOutro("Outro");
        Assert.Equal(KP_BaseView.STATE_OUTRO_COMPLETE, plain.State());
        withOutro.PlayOutro("Outro");
        Assert.Equal(KP_BaseView.STATE_OUTRO, withOutro.State()); // the one it has plays to its end
        w.Step(40);
        Assert.Equal(KP_BaseView.STATE_OUTRO_COMPLETE, withOutro.State());

        Assert.Empty(w.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.True(w.Log.Contains("no \"Intro\" animation: it starts at once"));
        Assert.True(w.Log.Contains("no \"Outro\" animation: it closes at once"));
    }

    [Fact]
    public void Pausing_nests_through_child_views_and_resumes_the_state_before_the_first_pause()
    {
        using var w = new GameWorld();
        var root = w.Engine.CreateObject("Scene");
        var mid = w.Engine.CreateObject("Mid", root);
        // Holder carries no view, so the pause has to pass through a plain object to reach Deep.
        var deep = w.Engine.CreateObject("Deep", w.Engine.CreateObject("Holder", mid));
        var top = root.AddComponent(new RecordingView());
        var child = mid.AddComponent(new RecordingView());
        var grandchild = deep.AddComponent(new RecordingView());
        w.Step(2);
        // Gives the top view a state other than the ready one below it, so the checks can tell
        // that each view gets its own state back.
        top.SetState(KP_BaseView.STATE_PLAYING);

        top.Pause(true);
        // A second pause must not store paused as the state to return to, and pauses are not
        // counted: one Pause(false) undoes both.
        top.Pause(true);
        Assert.Equal(KP_BaseView.STATE_PAUSED, grandchild.State());
        Assert.Equal(KP_Globals.IGNORE_RAYCAST_LAYER, deep.Layer);
        top.Pause(false);
        Assert.Equal(KP_BaseView.STATE_PLAYING, top.State());
        Assert.Equal(KP_BaseView.STATE_READY, grandchild.State());
        Assert.Equal(KP_Globals.DEFAULT_LAYER, deep.Layer);

        var never = w.Engine.CreateObject("Never").AddComponent(new RecordingView());
        w.Step(2);
        // No pause came before, so there is no remembered state to go back to, and the view does
        // not stay ready.
        never.Pause(false);
        Assert.Equal("", never.State());
        _ = child;
    }

    [Fact]
    public void A_leaving_view_never_re_enables_its_buttons_and_odd_events_only_warn()
    {
        using var w = new GameWorld();
        var root = w.Engine.CreateObject("Screen");
        var button = w.AddButton(root, "btn", Vector2.Zero);
        var view = root.AddComponent(new RecordingView());
        w.Step(2);
        view.PlayOutro("Outro"); // no animation: completes at once
        Assert.Equal(KP_BaseView.STATE_OUTRO_COMPLETE, view.State());
        view.ButtonsEnabled(false);
        view.ButtonsEnabled(true);
        // The off call must be ignored as well as the on call: if only the on call were, the
        // button would be inactive here.
        Assert.True(button.isActive); // untouched: the state is outro-complete

        view.States.Clear();
        view.AnimationEvent("IntroComplet");
        Assert.True(w.Log.Contains("AnimationEvent() unexpected event type: IntroComplet"));
        view.SetState(view.State());
        // Only the recording override saw the repeated state: the view itself raised no change and moved nowhere.
        Assert.All(view.States, s => Assert.Equal(KP_BaseView.STATE_OUTRO_COMPLETE, s));
    }
}

public class ButtonTests
{
    /// <summary>
    /// Builds an active button whose seven events feed one list, so their order across events can
    /// be compared. One frame runs before the return, and the list is not cleared after it. The
    /// caller takes over the world and must dispose it, hence the using line in each test.
    /// </summary>
    private static (GameWorld W, KP_Button B, List<string> Events) Make()
    {
        var w = new GameWorld();
        var root = w.Engine.CreateObject("Screen");
        var b = w.AddButton(root, "btn", Vector2.Zero);
        var events = new List<string>();
        void Rec(KP_Button _, string e) => events.Add(e);
        b.OnPress += Rec; b.OnRelease += Rec; b.OnOver += Rec; b.OnOut += Rec;
        b.OnDragStart += Rec; b.OnDragFinished += Rec; b.OnChanged += Rec;
        w.Step(1);
        return (w, b, events);
    }

    [Fact]
    public void A_tap_raises_over_dragstart_down_then_dragfinished_up()
    {
        var (w, b, ev) = Make();
        using var _ = w;
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        w.Platform.Input.Release();
        w.Play();
        Assert.Equal(new[] { "MouseOver", "DragStart", "MouseDown", "DragFinished", "MouseUp" }, ev);
    }

    [Fact]
    public void Sliding_off_cancels_the_release_and_leaves_a_stale_drag_that_the_next_touch_finishes()
    {
        var (w, b, ev) = Make();
        using var _ = w;
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        // 400 units to the side is outside the button, so the touch ends elsewhere: neither
        // MouseUp nor DragFinished comes, and IsDragging stays true.
        w.Platform.Input.Move(w.Screen(new Vector2(400, 0)));
        w.Platform.Input.Release();
        w.Play();
        Assert.Equal(new[] { "MouseOver", "DragStart", "MouseDown", "MouseOut" }, ev);
        Assert.True(b.IsDragging);

        ev.Clear();
        w.Platform.Input.Move(w.Screen(Vector2.Zero));
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        w.Platform.Input.Release();
        w.Play();
        // No DragStart this time, because the drag from the first touch is still on; this release
        // ends it.
        Assert.Equal(new[] { "MouseOver", "MouseDown", "DragFinished", "MouseUp" }, ev);
    }

    [Fact]
    public void An_inactive_button_ignores_touches_and_a_selected_one_raises_down_but_no_up()
    {
        var (w, b, ev) = Make();
        using var _ = w;
        // The button is active already, as the tap test shows, yet the assignment raises Change;
        // that is why two assignments give two events.
        b.isActive = true;
        Assert.True(b.PreviousActiveState);
        b.isActive = false;
        Assert.Equal(new[] { "Change", "Change" }, ev);
        ev.Clear();
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        w.Platform.Input.Release();
        w.Play();
        Assert.Empty(ev);

        b.isActive = true;
        b.Selected = true;
        ev.Clear();
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        w.Platform.Input.Release();
        w.Play();
        Assert.DoesNotContain("MouseUp", ev);
        Assert.Contains("MouseDown", ev);
    }

    [Fact]
    public void Deactivating_during_a_held_touch_means_its_end_raises_nothing()
    {
        var (w, b, ev) = Make();
        using var _ = w;
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        // Plays the press alone, so the touch is still down when the button is switched off.
        w.Play();
        b.isActive = false;
        ev.Clear();
        w.Platform.Input.Release();
        w.Play();
        Assert.Empty(ev);
    }
}

public class SceneHistoryTests
{
    /// <summary>
    /// A repeat counts only against the last entry: MainMenu twice in a row gives one entry, but
    /// with Help between them both stay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MainMenu", "MainMenu" }, new[] { "MainMenu" })]
    [InlineData(new[] { "MainMenu", "Help", "MainMenu" }, new[] { "MainMenu", "Help", "MainMenu" })]
    public void Adding_the_current_screen_again_does_not_duplicate_it(string[] added, string[] expected)
    {
        using var w = new GameWorld();
        var h = KP_SceneHistory.Of(w.Engine);
        foreach (var s in added) h.AddScene(s);
        Assert.Equal(expected, h.Entries);
    }

    [Fact]
    public void Going_back_pops_two_and_the_first_screen_is_never_removed()
    {
        using var w = new GameWorld();
        var h = KP_SceneHistory.Of(w.Engine);
        Assert.Equal("", h.GetCurrentItem(false));
        foreach (var s in new[] { "Title", "MainMenu", "ParentsArea" }) h.AddScene(s);
        // Drops ParentsArea, then takes MainMenu off too and returns it, so three entries become
        // one.
        Assert.Equal("MainMenu", h.GetPreviousItem(true));
        Assert.Equal(new[] { "Title" }, h.Entries);
        // With one entry left, both removing calls return an empty string and keep it.
        Assert.Equal("", h.RemoveLastItem());
        Assert.Equal(new[] { "Title" }, h.Entries);
        Assert.Equal("", h.GetPreviousItem(true));
        Assert.Same(h, KP_SceneHistory.Of(w.Engine));
        Assert.Contains(w.Engine.Scenes.Persistent, o => o.Name == "KP_SceneHistory");
    }
}
