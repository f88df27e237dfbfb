/*
 * Runs the badge award scene in a RoadWorld and checks what comes out of it: the recorded badge,
 * the data handed to the level select, the voice lines, the store link and the promotional
 * caption. Each test builds its own world, opens the scene with a skillLevel and a gameId, then
 * steps time or taps objects by path. Whatever the scene depends on, such as the platform, the
 * network or the config, is set before the opening. Where a test needs the buttons early, it taps
 * SkipBtn first instead of waiting for the celebration to end.
 */
using Engine.Animation;
using Engine.Platform;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Data;
using Kettlepod.Popups;

namespace Game.Tests.Road;

public class BadgeAwardTests
{
    /// <summary>
    /// The index 6 matches the gameId that the tests pass, and the squirrel number is the
    /// skillLevel, so a visit with skillLevel 2 is looked up as "level2". Null means that no badge
    /// is recorded for that squirrel.
    /// </summary>
    private static string? BadgeOnDisk(RoadWorld r, int squirrel) =>
        r.Profiles.GetProfileVO(1).gameData[6].userContent.GetText("level" + squirrel);

    [Fact]
    public void The_badge_is_recorded_and_saved_before_the_celebration_and_again_on_a_second_visit()
    {
        using var r = new RoadWorld();
        // Only one frame runs, so the badge must already be there while the animator is still in
        // "Intro"; leaving the scene early then can't lose it.
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)), frames: 1);
        Assert.Equal("yes", BadgeOnDisk(r, 2));
        Assert.Null(BadgeOnDisk(r, 1));
        Assert.Equal("Intro", r.Controller<BadgeAwardScene>().GetComponent<Animator>()!.CurrentState);

        // With the profile's file gone, the second opening has to record the badge anew, although
        // the squirrel already earned it on the first visit.
        var file = r.Profiles.GetProfileFilename(1);
        File.Delete(file);
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)), frames: 1);
        Assert.Equal("yes", BadgeOnDisk(r, 2));
    }

    [Fact]
    public void The_celebration_ends_in_the_hug_and_replay_hands_the_squirrel_and_game_to_the_level_select()
    {
        using var r = new RoadWorld();
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 3), ("gameId", 6)));
        var scene = r.Controller<BadgeAwardScene>();
        // Nothing taps SkipBtn here, so the button can only appear because the celebration ran to
        // its end within the limit of 14.
        r.StepUntil(() => scene.Object("ReplayBtn").ActiveSelf, 14, "the replay button appears");
        Assert.Equal("WuffleHugged", r.Object("BadgeAwardScene/Game/Wuffle").GetComponent<SpriteClipPlayer>()!.CurrentClip);
        Assert.Equal(Engine.Graphics.Color.FromBytes(251, 236, 45), r.Object("BadgeAwardScene/Game/background").GetComponent<Engine.Graphics.SpriteRenderer>()!.Color);
        Assert.False(scene.Object("SkipBtn").ActiveSelf);
        Assert.Equal("Grown-ups:\nmore games with Wuffle", scene.Object("HomeBtn/Canvas/Title").GetComponent<Engine.Graphics.TextMesh>()!.Text);

        r.Tap("BadgeAwardScene/ReplayBtn");
        r.StepUntil(() => r.Active == "LevelSelectScene", 2, "replay opens the level select");
        var given = KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!;
        // The level select gets these two keys and no others, with the values the award scene was
        // opened with: 3 goes in and 3 comes out.
        Assert.Equal(new[] { "skillLevel", "gameId" }, given.Keys);
        Assert.True(given.TryGetInt("skillLevel", out int s) && s == 3);
        Assert.True(given.TryGetInt("gameId", out int g) && g == 6);
        Assert.DoesNotContain("BadgeAwardScene", Kettlepod.History.KP_SceneHistory.Of(r.Engine).Entries);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Skipping_starts_the_hug_line_unless_it_is_the_current_line_and_the_promo_line_follows_it()
    {
        using var r = new RoadWorld();
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 0), ("gameId", 6)));
        r.Seconds(1); // "well done" is speaking
        r.Tap("BadgeAwardScene/SkipBtn");
        // The skip cuts off the line being spoken, starts the hug line at once and leaves just the
        // promo line waiting behind it.
        Assert.True(r.Sound.SpecVoicePlaying(BadgeAwardScene.VO_HUG));
        Assert.True(r.Sound.VoicePlaying());
        Assert.Equal(new[] { BadgeAwardScene.VO_PROMO }, r.Sound.VoiceQueue);
        Assert.True(r.Object("BadgeAwardScene/ReplayBtn").ActiveSelf);

        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 0), ("gameId", 6)));
        r.Seconds(10.2f); // the hug line has just begun
        // The position within the hug line is kept from before the tap. A restart would put it
        // back to about zero, below this value, which is why it must also be above zero here.
        float into = r.Sound.VoiceChan()!.Time;
        Assert.True(r.Sound.SpecVoicePlaying(BadgeAwardScene.VO_HUG) && into > 0);
        r.Tap("BadgeAwardScene/SkipBtn");
        Assert.True(r.Sound.VoiceChan()!.Time >= into); // not restarted
    }

    /// <summary>
    /// The columns are the platform id, whether the device is Android, the network state and the
    /// address expected to open. The same Google id gives a web address off Android and
    /// GAME1URL_ANDROID on it, and null stands for nothing opened because there is no network.
    /// </summary>
    public static TheoryData<int, bool, Reachability, string?> StoreLinks => new()
    {
        { KP_Globals.PLATFORM_ID_ANDROID_GOOGLE, false, Reachability.ViaLocalNetwork, "https://play.google.com/store/apps/details?id=com.corvane.barkburygrandapp" },
        { KP_Globals.PLATFORM_ID_ANDROID_GOOGLE, true, Reachability.ViaLocalNetwork, BadgeAwardScene.GAME1URL_ANDROID },
        { KP_Globals.PLATFORM_ID_ANDROID_AMAZON, true, Reachability.ViaCarrier, BadgeAwardScene.GAME1URL_AMAZON },
        { KP_Globals.PLATFORM_ID_ANDROID_GOOGLE, false, Reachability.NotReachable, null },
    };

    [Theory]
    [MemberData(nameof(StoreLinks))]
    public void The_promotional_button_opens_the_gate_and_only_a_passed_gate_opens_the_store(int platform, bool android, Reachability net, string? opened)
    {
        using var r = new RoadWorld();
        KP_GlobalState.Of(r.Engine).PLATFORM_ID = platform;
        r.W.Platform.Device.IsAndroid = android;
        r.W.Platform.Reachability.Current = net;
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 1), ("gameId", 6)));
        var scene = r.Controller<BadgeAwardScene>();
        r.Tap("BadgeAwardScene/SkipBtn");
        r.Seconds(0.5f);

        r.Tap("BadgeAwardScene/HomeBtn");
        r.Seconds(0.5f);
        var gate = Assert.IsType<KP_GatingPopup>(scene.CurrentPopup);
        // The tap on HomeBtn alone opens no address; it only shows the gate and silences the
        // voice.
        Assert.Empty(r.W.Platform.Urls.Opened);
        Assert.False(r.Sound.VoicePlaying());

        // The gate's success is reported directly, so the test doesn't depend on the sum that the
        // gate asks.
        gate.OptionChosen(KP_PopupManager.GATING_SUCCESS);
        r.Seconds(0.5f);
        // A null expectation becomes an empty list, so the comparison also fails if an address is
        // opened twice or opened without a network.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, r.W.Platform.Urls.Opened);
    }

    [Fact]
    public void A_closed_gate_opens_nothing_and_gives_the_buttons_back()
    {
        using var r = new RoadWorld();
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 1), ("gameId", 6)));
        var scene = r.Controller<BadgeAwardScene>();
        r.Tap("BadgeAwardScene/SkipBtn");
        r.Seconds(0.5f);
        r.Tap("BadgeAwardScene/HomeBtn");
        r.Seconds(0.5f);
        scene.CurrentPopup!.Close();
        // The popup needs time to go before CurrentPopup is null and the scene's buttons are
        // active again.
        r.Seconds(1);
        Assert.Null(scene.CurrentPopup);
        Assert.Empty(r.W.Platform.Urls.Opened);
        Assert.True(scene.Object("ReplayBtn").GetComponent<Kettlepod.Controls.KP_Button>()!.isActive);
    }

    /// <summary>
    /// In the first row the C# literal \\n is two characters, a backslash and an n, as the config
    /// would hold them; the expected text has a real line break. The second row shows that plain
    /// text passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Grown-ups:\\nmore games %26 more", "Grown-ups:\nmore games & more")]
    [InlineData("One line", "One line")]
    public void The_promotional_caption_turns_backslash_n_into_a_line_break_and_percent_26_into_an_ampersand(string copy, string shown)
    {
        using var r = new RoadWorld();
        KP_GlobalState.Of(r.Engine).CONFIG_XML = new KP_XML_Parser(
            $"<config><copy><badgeRewardAndroid><text id=\"badgeRewardAndroid\">{copy}</text></badgeRewardAndroid></copy></config>");
        r.Open("BadgeAwardScene", RoadWorld.Params(("skillLevel", 1), ("gameId", 6)));
        r.Tap("BadgeAwardScene/SkipBtn");
        Assert.Equal(shown, r.Object("BadgeAwardScene/HomeBtn/Canvas/Title").GetComponent<Engine.Graphics.TextMesh>()!.Text);
    }
}

internal static class SceneObjects
{
    /// <summary>
    /// The search starts at the scene's own object, so paths leave out the scene name that
    /// RoadWorld.Object needs. A missing object throws with its path instead of giving null.
    /// </summary>
    public static Engine.Core.GameObject Object(this KP_BaseScene scene, string path) =>
        scene.GameObject.Find(path) ?? throw new InvalidOperationException("no " + path + " below " + scene.GameObject.Path);
}
