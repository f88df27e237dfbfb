using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Scenes;
using Kettlepod.User;

namespace Game.Tests.Home;

/// <summary>
/// The home road on the real content, by the finger alone, from an empty data folder: a first play in the nameless
/// slot, the menu, a new player named and pictured, a play as her, her gallery, and both children at the end.
/// </summary>
public class HomeEndToEndTests
{
    /// <summary>Set to a file name, and the run is written there as an input script for the app's window.</summary>
    public const string ScriptVariable = "GLIMMERFIR_HOME_SCRIPT";

    [Fact]
    public void Two_children_each_play_and_each_sees_their_own_trees()
    {
        using var t = Road.RoadEndToEndTests.ScriptWorld();
        var script = Road.RoadEndToEndTests.RecordInputScript(t, "The home road, recorded by HomeEndToEndTests", markScenes: true);
        var profiles = KP_UserProfileManager.Of(t.Engine);
        t.Engine.Scenes.LoadNow(KP_Globals.SCENE_MAIN_APP);
        // The intro skipped, a squirrel at the level select, a whole tree and its badge, then the way to the menu.
        void PlayAs(string squirrel, float introWithin)
        {
            t.UntilScene("GlimmerfirIntro", introWithin);
            t.Seconds(2);
            t.Tap(t.ScenePosition("GlimmerfirIntro/SkipBtn"));
            t.UntilScene("LevelSelectScene", 2);
            t.Seconds(3);
            t.Tap(t.ScenePosition("LevelSelectScene/Game/Buttons/" + squirrel + "/CharBtn"));
            t.UntilScene("GlimmerfirGame", 3);
            t.PlayWholeTree(new Vector2(-40, -40));
            t.UntilScene("BadgeAwardScene", 4);
            for (int i = 0; i < 14 * 60 && !t.Engine.Scenes.Find("BadgeAwardScene/ReplayBtn")!.ActiveSelf; i++) t.Step();
            t.Seconds(0.5f);
            // The badge's play-again leads to the squirrels, whose pause popup has the way to the menu.
            t.Tap(t.ScenePosition("BadgeAwardScene/ReplayBtn"));
            t.UntilScene("LevelSelectScene", 3);
            t.Seconds(3);
            t.Tap(t.ScenePosition("KP_UIControls/ui_pause_btn"));
            t.Seconds(0.8f);
            var scene = t.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<KP_BaseScene>()).First(c => c != null)!;
            var popup = scene.CurrentPopup ?? throw new InvalidOperationException("no pause popup in " + t.Engine.Scenes.Active.Name);
            var menu = popup.GameObject.Find("panel/menu_btn")!.Transform.Position;
            t.Tap(new Vector2(menu.X, menu.Y));
            t.UntilScene(KP_Globals.SCENE_MAIN_MENU, 4);
            t.Seconds(1.5f);
        }

        // A first play, before anyone has a name: it goes into slot 1.
        t.TapThroughTheSplash();
        PlayAs("Dovet", introWithin: 2);

        // Back to the cards: slot 1 is still nameless; slot 2 is free for a new player.
        t.Tap(t.ScenePosition("KP_UIControls/ui_back_btn"));
        t.UntilScene(KP_Globals.SCENE_PROFILE_SELECTION, 3);
        t.Seconds(1.5f);
        t.Tap(t.ScenePosition("ProfileSelection/btn_profile2"));
        t.UntilScene(KP_Globals.SCENE_PROFILE_NAMING, 3);
        t.Seconds(1.2f);
        foreach (var letter in "ada") { t.Tap(t.ScenePosition("ProfileNaming/Keyboard/LetterKeys/key_" + letter)); t.Seconds(0.3f); }
        t.Tap(t.ScenePosition("ProfileNaming/ok_btn"));
        t.UntilScene(KP_Globals.SCENE_PROFILE_PICTURE, 3);
        t.Seconds(2);
        // Slide the strip two pictures along, then the tick.
        float y = t.ScenePosition("ProfilePicture/Carousel").Y;
        t.Drag(new Vector2(150, y), new Vector2(-140, y), frames: 30);
        t.Seconds(2);
        var chosen = t.Engine.Scenes.Find("ProfilePicture")!.GetComponent<KP_ProfilePictureScene>()!.SelectedPicId;
        Assert.NotEqual("profile_1", chosen);
        t.Tap(t.ScenePosition("ProfilePicture/ok_btn"));
        t.UntilScene(KP_Globals.SCENE_PROFILE_SELECTION, 8);
        t.Seconds(1.5f);

        // Ada plays: the menu, the tree with Mimsy (squirrel 3), the badge, then her gallery.
        t.Tap(t.ScenePosition("ProfileSelection/btn_profile2"));
        t.UntilScene(KP_Globals.SCENE_MAIN_MENU, 3);
        t.Seconds(1.5f);
        t.Tap(t.ScenePosition("MainMenu/MainMenu/HitAreas/Btn7"));
        PlayAs("Mimsy", introWithin: 3);
        t.Tap(t.ScenePosition("MainMenu/AwardBtn"));
        t.UntilScene(KP_Globals.SCENE_AWARD, 3);
        var client = Engine.Net.WebClient.Of(t.Engine);
        for (int i = 0; i < 90; i++) { SpinWait.SpinUntil(() => client.PendingCount == 0, TimeSpan.FromSeconds(60)); t.Step(); }
        var gallery = t.Engine.Scenes.Find("AwardScene")!.GetComponent<AwardScene>()!;
        var blank = gallery.Pictures[0].FindChild("Pic")!.GetComponent<ContentPicture>()!.Texture!.GetPixel(100, 100);
        for (int s = 0; s < 5; s++)
        {
            bool shadow = gallery.Pictures[s].FindChild("PolaroidShadow")!.GetComponent<SpriteRenderer>()!.Enabled;
            var centre = gallery.Pictures[s].FindChild("Pic")!.GetComponent<ContentPicture>()!.Texture!.GetPixel(100, 100);
            Assert.Equal(s != 3, shadow);
            if (s == 3) Assert.NotEqual(blank, centre);
        }

        // Back, back: both children on their cards.
        t.Tap(t.ScenePosition("KP_UIControls/ui_back_btn"));
        t.UntilScene(KP_Globals.SCENE_MAIN_MENU, 3);
        t.Seconds(1.5f);
        t.Tap(t.ScenePosition("KP_UIControls/ui_back_btn"));
        t.UntilScene(KP_Globals.SCENE_PROFILE_SELECTION, 3);
        t.Seconds(1.5f);
        var cards = t.Engine.Scenes.Find("ProfileSelection")!.GetComponent<KP_ProfileSelectionScene>()!;
        string Name(int n) => cards.Slot(n)!.FindChild("name")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text;
        Assert.Equal("Ada", Name(2));
        Assert.Equal(chosen, cards.Slot(2)!.FindChild("pic")!.GetComponent<SpriteRenderer>()!.Frame);

        // The files: slot 1 has the first play's badge and picture, Ada hers, and nothing of the other.
        string File1 = Encoding.Unicode.GetString(File.ReadAllBytes(profiles.GetProfileFilename(1)));
        string File2 = Encoding.Unicode.GetString(File.ReadAllBytes(profiles.GetProfileFilename(2)));
        Assert.Contains("<data key='level1' value='yes' />", File1);
        Assert.DoesNotContain("level3", File1);
        Assert.Contains("name='Ada' avatarId='" + chosen + "'", File2);
        Assert.Contains("<data key='level3' value='yes' />", File2);
        Assert.DoesNotContain("level1", File2);
        Assert.True(File.Exists(profiles.GetProfileFolder(1) + "1_Pic_6_1.png"));
        Assert.Equal(new[] { "2_Pic_6_3.png" }, Directory.GetFiles(profiles.GetProfileFolder(2), "*.png")
            .Select(Path.GetFileName).Where(n => !n!.Contains("@full")));

        // What a grown-up running the game from a terminal would see: nothing but real problems, and this road has none.
        Assert.Equal(Array.Empty<string>(), t.W.Log.Entries.Where(e => GameSetup.ConsoleRule.Shows(e)).Select(e => e.Message));
        Assert.Empty(t.Engine.Faults);
        if (Environment.GetEnvironmentVariable(ScriptVariable) is { Length: > 0 } path) File.WriteAllText(path, script.ToString());
    }
}
