using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics.Pictures;
using Kettlepod;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.User;

namespace Game.Tests.TreeGame;

/// <summary>
/// One whole play of the tree game on the real content, by the finger alone: every stage in order, what the
/// narrator says at each, the record and the picture it leaves, and the handover to the badge award scene.
/// </summary>
public class TreeEndToEndTests
{
    /// <summary>The badge award scene stands in as an empty scene until the build has it.</summary>
    private sealed class WithBadgeScene : ISceneSource
    {
        private readonly ISceneSource _inner;
        public WithBadgeScene(ISceneSource inner) => _inner = inner;
        public bool Exists(string name) => _inner.Exists(name) || name == KP_Globals.SCENE_GAME_BADGE_AWARD;
        public void Build(GameEngine engine, Scene scene)
        {
            if (_inner.Exists(scene.Name)) _inner.Build(engine, scene);
            else engine.CreateObject("BadgeAwardStandIn");
        }
    }

    private static readonly Dictionary<int, string[]> EntryLines = new()
    {
        [1] = new[] { "vo_tinsel_whichtree", "vo_tinsel_tap_2" },
        [2] = new[] { "vo_tinsel_in_lets", "vo_tinsel_in_first", "vo_tinsel_in_taptinsel", "vo_tinsel_in_dragtinsel", "vo_tinsel_in_tinseltick" },
        [3] = new[] { "vo_tinsel_in_decorations", "vo_tinsel_in_dragdecorations", "vo_tinsel_in_decoratetick" },
        [4] = new[] { "vo_tinsel_in_final", "vo_tinsel_in_top" },
        [5] = new[] { "vo_tinsel_in_time", "vo_tinsel_in_taplights", "vo_tinsel_in_draglights", "vo_tinsel_in_decoratetick" },
        [6] = new[] { "vo_tinsel_in_turnon" },
        [7] = new[] { "vo_tinsel_in_oh" },
    };

    [Fact]
    public void A_whole_tree_played_by_the_finger_from_the_choice_to_the_badge()
    {
        // Half the window in each direction: the same world, a quarter of the pixels to draw in software.
        using var t = new TreeWorld(skillLevel: 2, gameId: 6, pixels: true, start: false, width: 640, height: 400);
        t.Engine.Scenes.Source = new WithBadgeScene(t.Engine.Scenes.Source!);
        var stages = new List<(int Stage, long Frame, string[] Queued)>();
        GlimmerfirGameScene1? Current() => t.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<GlimmerfirGameScene1>()).FirstOrDefault(s => s != null);
        t.AfterFrame = () =>
        {
            var scene = Current();
            if (scene == null || (stages.Count > 0 && stages[^1].Stage == scene.GameScene)) return;
            var playing = t.Sound.VoiceChan()?.Clip?.Path ?? "";
            stages.Add((scene.GameScene, t.Frame, new[] { playing }.Concat(t.Sound.VoiceQueue).Select(Short).ToArray()));
        };
        t.Start(2, 6);

        // 1: the middle tree; 2: ice tinsel in a zigzag down it
        t.ChooseTree("Tree2");
        t.PaintTheZigzag();
        // 3: three decorations from the strip
        t.HangFromTheStrip(TreeWorld.Hands.Drag, new Vector2(-40, -40), new Vector2(40, -50), new Vector2(0, 20));
        Assert.Equal(3, t.Scene.PlacedBaubles.Count);
        t.TapTick();
        // 4: the angel, pulled down by its handle; 5: lights across the tree; 6: the big button; 7: the dimmer held
        // until the room is dark; 8: admire, then the tick
        t.FinishFromTheAngel(lightsStrung: () => Assert.True(t.Scene.PlacedLights.Count >= 6, "lights: " + t.Scene.PlacedLights.Count));
        t.Seconds(1.5f);

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, stages.Select(s => s.Stage));
        foreach (var (stage, _, queued) in stages.Where(s => EntryLines.ContainsKey(s.Stage)))
            Assert.Equal(EntryLines[stage], queued);
        Assert.Contains(stages[^1].Queued.Single(), new[] { "vo_tinsel_in_fun", "vo_tinsel_in_fantastic", "vo_tinsel_in_club", "vo_tinsel_in_clubhouse" });
        // Each stage's first line was really played, in the frame the stage began.
        foreach (var (_, frame, queued) in stages) Assert.Equal(queued[0], t.VoiceLines(frame).First());

        // Handed over with the squirrel and the game.
        var globals = KP_GlobalState.Of(t.Engine);
        Assert.Equal(KP_Globals.SCENE_GAME_BADGE_AWARD, t.Engine.Scenes.Active.Name);
        Assert.Equal(KP_Globals.SCENE_GAME_BADGE_AWARD, globals.nextSceneName);
        Assert.Equal(new object[] { 2, 6 }, globals.SCENE_CONFIG_OBJECT!.Entries.Select(e => e.Value));
        Assert.Equal(new[] { "skillLevel", "gameId" }, globals.SCENE_CONFIG_OBJECT.Keys);

        // The record, in the profile and in its file.
        var profiles = KP_UserProfileManager.Of(t.Engine);
        Assert.True(profiles.CurrentProfile!.gameData[6].hasBeenPlayed);
        var file = Encoding.Unicode.GetString(File.ReadAllBytes(profiles.GetProfileFilename(1)));
        Assert.Contains("<game id='6' name='Glimmerfir' hasBeenPlayed='True'", file);

        // The picture: the tree, its tinsel, 200 x 200, in the slot's folder.
        var photo = PngCodec.Decode(File.ReadAllBytes(Path.Combine(profiles.GetProfileFolder(1), "1_Pic_6_2.png")));
        Assert.Equal((200, 200), (photo.Width, photo.Height));
        Assert.True(TreeWorld.CountTreeGreen(photo) > 4000, "tree green: " + TreeWorld.CountTreeGreen(photo));
        Assert.True(TreeWorld.CountIceTinsel(photo) > 100, "ice tinsel: " + TreeWorld.CountIceTinsel(photo));
        // Music throughout (the scene starts it itself when opened without the game's intro), and the room's sounds.
        Assert.Contains(t.Audio.Plays, p => p.Resource == GlimmerfirGameScene1.MUSIC);
        Assert.Superset(new HashSet<string> { "SndButton", "SndLightPlace", "SndPlace", "SndChime", "SndSparkle", "SndTwinkle", "SndScribble2" },
            t.Effects().ToHashSet());
        Assert.Empty(t.Engine.Faults);
    }

    private static string Short(string path) => path.Replace(GlimmerfirGameScene1.VO_PATH, "");
}
