/*
 * Checks the picture-choosing scene from its strip of pictures to the saved profile, the confetti
 * welcome and the return to the profile cards. Open prepares slot 2 in memory, opens the scene and
 * waits for both the scene and its strip to be ready, since either can lag behind the other. The
 * tests then tap the tick, with or without dragging the strip first.
 */
using System.Numerics;
using System.Text;
using Engine.Physics;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Scenes;

namespace Game.Tests.Home;

public class PictureTests
{
    /// <summary>
    /// The current profile must be set and named before the scene opens. Nothing is written to disk
    /// here, which the first test relies on when it checks that no file exists before the tick.
    /// </summary>
    private static (RoadWorld R, KP_ProfilePictureScene Scene) Open(string name)
    {
        var r = new RoadWorld();
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(2);
        r.Profiles.CurrentProfile.name = name;
        r.Open(KP_Globals.SCENE_PROFILE_PICTURE);
        var scene = r.Controller<KP_ProfilePictureScene>();
        r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY && scene.PageState == KP_ProfilePictureScene.PSTATE_READY, 3, "the strip is in");
        r.Seconds(1);
        return (r, scene);
    }

    [Fact]
    public void The_tick_without_scrolling_saves_the_first_picture_and_the_welcome_rains_confetti_then_the_cards_come_back()
    {
        var (r, s) = Open("Eva");
        using var _ = r;
        Assert.Equal(new Vector2(0, -10), PhysicsSettings.Of(r.Engine).Gravity);
        Assert.False(File.Exists(r.Profiles.GetProfileFilename(2)));
        r.Tap("ProfilePicture/ok_btn");
        // The profile file is UTF-16 text, so it is decoded with Encoding.Unicode before
        // searching.
        var file = Encoding.Unicode.GetString(File.ReadAllBytes(r.Profiles.GetProfileFilename(2)));
        Assert.Contains("name='Eva' avatarId='profile_1'", file);
        Assert.Equal(KP_ProfilePictureScene.STATE_PIC_CHOSEN, s.State());
        Assert.Equal(30, s.Confetti.Count);
        Assert.All(s.Confetti, c => Assert.True(c.Transform.Position.Y > r.Engine.View.VisibleSize.Y / 2));
        r.Seconds(1.5f);
        Assert.Equal(50, s.Confetti.Count); // the welcome throws a second handful, none fallen past the bottom yet
        r.StepUntil(() => r.Active == KP_Globals.SCENE_PROFILE_SELECTION, 6, "the cards come back");
        // The scene's own gravity of -10 must not leak into the scenes that follow.
        Assert.Equal(PhysicsSettings.DefaultGravity, PhysicsSettings.Of(r.Engine).Gravity);
        r.W.Step(2);
        r.StepUntil(() => r.Controller<KP_ProfileSelectionScene>().State() == KP_BaseView.STATE_READY, 3, "the cards are shown");
        Assert.Equal("Eva", r.Controller<KP_ProfileSelectionScene>().Slot(2)!.FindChild("name")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
    }

    [Fact]
    public void Sliding_the_strip_makes_the_centred_picture_the_big_one_and_the_chosen_one()
    {
        var (r, s) = Open("Bo");
        using var _ = r;
        float y = s.Carousel!.Transform.Position.Y;
        var input = r.W.Platform.Input;
        input.Press(r.W.Screen(new Vector2(300, y)));
        // Twenty moves of 22 units drag the finger left from x = 300 to x = -140, along the
        // strip's own height.
        for (int i = 1; i <= 20; i++) input.Move(r.W.Screen(new Vector2(300 - i * 22, y)));
        input.Release();
        r.W.Play();
        r.Seconds(2);
        Assert.NotEqual("profile_1", s.SelectedPicId);
        Assert.Equal(s.SelectedPicId, r.Object("ProfilePicture/profile/avatar").GetComponent<Engine.Graphics.SpriteRenderer>()!.Frame);
        r.Tap("ProfilePicture/ok_btn");
        Assert.Equal(s.SelectedPicId, r.Profiles.GetProfileVO(2).avatarId);
    }
}
