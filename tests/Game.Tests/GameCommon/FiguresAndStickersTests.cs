/*
 * Checks animated figures, placement targets and stickers by driving them directly on a bare
 * GameWorld. Make builds a figure with a 40 by 60 picture and two short clips; the tests then step
 * frames, call the figure's own methods and look at its state, scale, position and events. Sticker
 * heights are fractions of the visible height counted from the bottom: world zero is the middle,
 * so fraction f lies at f * h - h / 2.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod.Base;
using Kettlepod.Games.Common.Engines.Placement;
using Kettlepod.Games.Common.Engines.Sticker;
using Kettlepod.Games.Common.Sprites;

namespace Game.Tests.GameCommon;

/// <summary>Animated figures, stickers and placement targets on a bare engine.</summary>
public class FiguresAndStickersTests
{
    /// <summary>
    /// The renderer and clip player go on before the figure, so both are in place when it starts.
    /// No frame runs here: tests that need the started state must call Step first. Wave has 2
    /// frames at 10 a second, 0.2 s in all.
    /// </summary>
    private static (GameObject Object, T Figure) Make<T>(GameWorld w, Vector2 at = default) where T : AnimatedSprite, new()
    {
        var o = w.Engine.CreateObject("Figure");
        o.Transform.LocalPosition = new Vector3(at, 0);
        var frame = new Texture(40, 60);
        o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(frame, new Vector2(0.5f, 0.9f)) });
        var player = o.AddComponent(new SpriteClipPlayer());
        player.LibraryData = new SpriteClipLibrary("Test", new[]
        {
            new SpriteClip("Wave", new[] { new SpriteClipFrame("a"), new SpriteClipFrame("b") }, 10, loop: false),
            new SpriteClip("Donkey/Idle", new[] { new SpriteClipFrame("a") }, 10, loop: false),
        });
        return (o, o.AddComponent(new T()));
    }

    private sealed class Figure : AnimatedSprite
    {
        public readonly List<string> States = new();
        public override void SetState(string state) { base.SetState(state); States.Add(state); }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(-1, -1)]
    [InlineData(1, 1)]
    public void Flipping_takes_only_minus_one_or_one(int asked, float scale)
    {
        using var w = new GameWorld();
        var (o, figure) = Make<Figure>(w);
        // A starting scale other than 1 shows that flipping sets the axis and does not multiply
        // it: asked -1, (2, 3) becomes (-1, 3) and then (-1, -1).
        o.Transform.LocalScale = new Vector2(2, 3);
        figure.FlipX(asked);
        Assert.Equal(new Vector2(scale, 3), o.Transform.LocalScale);
        figure.FlipY(asked);
        Assert.Equal(new Vector2(scale, scale), o.Transform.LocalScale);
    }

    [Fact]
    public void A_figure_is_idle_after_its_start_and_again_after_every_clip_a_paused_one_holds_its_clip()
    {
        using var w = new GameWorld();
        var (_, figure) = Make<Figure>(w);
        w.Step();
        Assert.Equal(KP_BaseView.STATE_IDLE, figure.State());
        Assert.Equal(40, figure.GetWidth());
        Assert.Equal(60, figure.GetHeight());

        figure.SetState("stateWaving");
        figure.PlayAnimation("Wave");
        figure.Pause(true);
        // 30 steps are more than the clip needs, as 15 finish it below, so only the pause can keep
        // the figure from going idle.
        w.Step(30);
        Assert.Equal(KP_BaseView.STATE_PAUSED, figure.State());
        figure.Pause(false);
        Assert.Equal("stateWaving", figure.State());
        w.Step(15); // the clip lasts 0.2 s
        Assert.Equal(KP_BaseView.STATE_IDLE, figure.State());
    }

    [Fact]
    public void A_placement_target_without_a_value_takes_its_frame_name_and_an_inactive_one_reports_nothing()
    {
        using var w = new GameWorld();
        var o = w.Engine.CreateObject("Target");
        o.AddComponent(new SpriteRenderer { Frame = "decorate_crown" });
        var target = o.AddComponent(new PlacementTarget());
        var pressed = new List<string>();
        target.OnPress += (_, e) => pressed.Add(e);
        w.Step();
        Assert.Equal("decorate_crown", target.Value);
        target.OnTouchDown(default);
        target.isActive = false;
        target.OnTouchDown(default);
        Assert.Equal(new[] { PlacementTarget.MOUSE_DOWN }, pressed);
    }

    [Fact]
    public void Regions_and_scales_out_of_order_are_mended_and_bad_types_become_normal()
    {
        using var w = new GameWorld();
        var (_, sticker) = Make<KP_Sticker>(w);
        w.Step();
        // The lower bound wins: the upper 0.5 is raised to 0.8. In the same way the scales 0.7 and
        // 0.3 leave no range, which gives a factor of 0.
        sticker.SetRegion(0.8f, 0.5f);
        Assert.Equal(0.8f, sticker.lower_boundary);
        Assert.Equal(0.8f, sticker.upper_boundary);
        sticker.SetScale(0.7f, 0.3f);
        Assert.Equal(0.7f, sticker._minimumStickerScale);
        Assert.Equal(0f, sticker.scale_factor);
        sticker.SetStickerType(7);
        Assert.Equal(KP_Sticker.NORMAL_STICKER, sticker._stickerType);
        Assert.True(w.Log.Contains("item type not valid, setting to normal value"));
    }

    [Fact]
    public void A_sticker_let_go_above_the_floor_falls_to_it_and_is_placed_one_let_go_below_the_removal_line_asks_to_go()
    {
        using var w = new GameWorld();
        var (o, sticker) = Make<KP_Sticker>(w);
        var events = new List<string>();
        sticker.OnStickerPlaced += _ => events.Add("placed");
        sticker.OnStickerRemoved += _ => events.Add("removed");
        w.Step();
        float h = w.Engine.View.VisibleSize.Y;

        // 0.9 of the height is 0.4 * h above the middle and the floor at 0.6 is 0.1 * h above it,
        // so the sticker has 0.3 * h to fall.
        o.Transform.Position = new Vector3(0, 0.9f * h - h / 2, 0); // high above the floor (0.6)
        sticker.ReleaseSticker();
        Assert.Equal(KP_Sticker.STATE_PLACING, sticker.State());
        w.Step(240);
        Assert.Equal(new[] { "placed" }, events);
        Assert.Equal(KP_BaseView.STATE_IDLE, sticker.State());
        // It may stop up to 6 units below the floor line, but not above it.
        Assert.InRange(o.Transform.Position.Y + h / 2, 0.6f * h - 6, 0.6f * h); // within one frame's fall

        o.Transform.Position = new Vector3(0, 0.1f * h - h / 2, 0); // below the removal line (0.25)
        // Below the line the removal is raised inside the call: no frame runs before the check.
        sticker.ReleaseSticker();
        Assert.Equal(new[] { "placed", "removed" }, events);
    }

    [Fact]
    public void A_floating_sticker_is_placed_where_it_is_let_go_and_keeps_its_full_size_while_dragged()
    {
        using var w = new GameWorld();
        var (o, sticker) = Make<KP_Sticker>(w);
        int placed = 0;
        sticker.OnStickerPlaced += _ => placed++;
        w.Step();
        sticker.SetStickerType(KP_Sticker.FLOATING_STICKER);
        float h = w.Engine.View.VisibleSize.Y;
        // 0.4 lies under the floor at 0.6 and over the removal line at 0.25, where a normal
        // sticker would be shrunk.
        w.Platform.Input.Press(w.Screen(new Vector2(0, 0.4f * h - h / 2)));
        w.Step();
        sticker.OnTouchDown(default);
        w.Step();
        sticker.MoveSticker();
        Assert.Equal(new Vector2(1, 1), o.Transform.LocalScale);
        // Read before the release, so the later equality shows that no fall or shift followed.
        float y = o.Transform.Position.Y;
        sticker.ReleaseSticker();
        w.Step();
        Assert.Equal(1, placed);
        Assert.Equal(y, o.Transform.Position.Y);

        // The pointer is still held at 0.4, so the same move now shows the normal type's scaling.
        sticker.SetStickerType(KP_Sticker.NORMAL_STICKER);
        sticker.MoveSticker(); // at 0.4 of the height: between the lines, shrunk part of the way
        Assert.InRange(o.Transform.LocalScale.X, 0.5f, 1f - 0.01f);
    }
}
