using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Headless;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Data;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Settings;
using Kettlepod.Sound;
using Kettlepod.User;

namespace Game.Tests.TreeGame;

/// <summary>
/// The tree game on a fresh headless engine with the repository's content, started the way the level select scene
/// starts it ("skillLevel" and "gameId"), with every clip the audio device is asked to play recorded, and a finger
/// that works in world units. Optionally the software renderer draws real pixels (for the photograph).
/// </summary>
public sealed class TreeWorld : IDisposable
{
    public readonly GameWorld W;
    public readonly RecordingAudio Audio;

    public TreeWorld(int skillLevel = 2, int gameId = 6, bool pixels = false, int profileSlot = 1, int seed = 1, string? dataDir = null,
        bool start = true, int width = 1280, int height = 800, bool draw = true)
    {
        Audio = new RecordingAudio(() => W?.Engine.Time.FrameCount ?? 0);
        var platform = new HeadlessPlatform(width, height, audio: Audio);
        if (pixels) platform.Renderer = new SoftwareRenderer(platform.Window);
        W = new GameWorld(Registry(), seed, platform: platform, draw: draw);
        if (dataDir != null) Directory.CreateDirectory(dataDir);
        GameSetup.Configure(Engine, new GameStart { FirstScene = "", ContentRoot = GameWorld.ContentDir, Resolution = "1x" });
        var profiles = KP_UserProfileManager.Of(Engine);
        profiles.CurrentProfile = profiles.GetProfileVO(profileSlot);
        if (start) Start(skillLevel, gameId);
    }

    public static ComponentRegistry Registry()
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        return r;
    }

    /// <summary>Opens the scene with the level select scene's parameters and runs its first frame.</summary>
    public void Start(int skillLevel, int gameId)
    {
        var kv = new KeyValueObject();
        kv.SetKeyValue("skillLevel", skillLevel);
        kv.SetKeyValue("gameId", gameId);
        KP_GlobalState.Of(Engine).SCENE_CONFIG_OBJECT = kv;
        Engine.Scenes.LoadNow("GlimmerfirGame");
        Step();
    }

    public GameEngine Engine => W.Engine;
    public GlimmerfirGameScene1 Scene => Engine.Scenes.Active.Roots.Select(r => r.GetComponent<GlimmerfirGameScene1>()).First(s => s != null)!;
    public GameObject Root => Scene.GameObject;
    public GameObject Find(string path) => Root.Find(path) ?? throw new InvalidOperationException("no object " + path);
    public KP_SoundManager Sound => KP_SoundManager.Of(Engine);

    /// <summary>Called after every frame this world steps (a test that watches the whole play).</summary>
    public Action? AfterFrame;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            W.Step();
            AfterFrame?.Invoke();
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60));

    // ------------------------------------------------------------------ the finger, in world units

    public Vector2 Screen(Vector2 world) => Engine.View.WorldToScreen(world);

    public void Press(Vector2 world) { W.Platform.Input.Press(Screen(world)); Step(); }

    public void MoveTo(Vector2 world) { W.Platform.Input.Move(Screen(world)); Step(); }

    public void Release() { W.Platform.Input.Release(); Step(); }

    public void Tap(Vector2 world) { Press(world); Release(); }

    /// <summary>A zigzag of tinsel down the middle tree, the stroke both whole-play tests paint.</summary>
    public static readonly Vector2[] TinselZigzag =
    {
        new(-30, 40), new(0, 50), new(30, 35), new(50, 0), new(10, -10),
        new(-40, -20), new(-70, -60), new(-20, -70), new(30, -75), new(80, -80),
    };

    /// <summary>Presses at the first point, moves through the others a frame each, and lifts.</summary>
    public void Stroke(params Vector2[] path)
    {
        Press(path[0]);
        foreach (var p in path.Skip(1)) MoveTo(p);
        Release();
    }

    /// <summary>A straight drag in <paramref name="frames"/> steps.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        if (release) Release();
    }

    public Vector2 PositionOf(string path)
    {
        var p = Find(path).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public void TapTick() => Tap(PositionOf("TickBtn"));

    /// <summary>
    /// Takes strip item <paramref name="item"/> to <paramref name="to"/>: waits for the strip to rest, holds the item
    /// until the strip selects it, lifts it straight up out of the band (so the strip does not scroll) and lets go there.
    /// </summary>
    public void HangFromStrip(int item, Vector2 to)
    {
        var strip = Scene.Carousel!;
        for (int i = 0; i < 240 && strip.ScrollSpeed != 0; i++) Step();
        ScrollStripToShow(item);
        var at = strip.GetItemAtIndex(item).Transform.Position;
        var from = new Vector2(at.X, strip.GetArea().Center.Y);
        Press(from);
        Step(3);
        var above = new Vector2(from.X, strip.GetArea().Center.Y + 60);
        for (int i = 1; i <= 4; i++) MoveTo(Vector2.Lerp(from, above, i / 4f));
        for (int i = 1; i <= 10; i++) MoveTo(Vector2.Lerp(above, to, i / 10f));
        Release();
    }

    /// <summary>
    /// When strip item <paramref name="item"/> lies beyond the strip's touch band, drags the strip sideways, as a
    /// child scrolls it, slowly and holding still before lifting so that it does not coast, until the item's column
    /// is inside the band.
    /// </summary>
    public void ScrollStripToShow(int item)
    {
        var strip = Scene.Carousel!;
        var (lo, hi) = strip.TouchBand();
        float y = (lo.Y + hi.Y) * 0.5f;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var (a, b) = strip.ItemTouchArea(item);
            float shift = a.X < lo.X + 10 ? lo.X + 10 - a.X : b.X > hi.X - 10 ? hi.X - 10 - b.X : 0;
            if (shift == 0) return;
            float from = shift < 0 ? hi.X - 20 : lo.X + 20;
            float to = from + Math.Clamp(shift, -(hi.X - lo.X - 40), hi.X - lo.X - 40);
            Press(new Vector2(from, y));
            int steps = (int)MathF.Ceiling(MathF.Abs(to - from) / 12);
            for (int i = 1; i <= steps; i++) MoveTo(new Vector2(from + (to - from) * i / steps, y));
            Step(20);
            Release();
            for (int i = 0; i < 240 && strip.ScrollSpeed != 0; i++) Step();
        }
        throw new InvalidOperationException($"strip item {item} does not come into the strip's touch band");
    }

    /// <summary>Moves the pointer with the button up to <paramref name="to"/> in <paramref name="frames"/> steps (what a carried thing follows).</summary>
    public void HoverTo(Vector2 to, int frames = 10)
    {
        var from = Engine.Input.PointerWorld;
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>Tinsel from one tap to the next: a tap on the first point, the pointer through the others with the button up, a tap on the last.</summary>
    public void TapStroke(params Vector2[] path)
    {
        Tap(path[0]);
        foreach (var p in path.Skip(1)) MoveTo(p);
        Tap(path[^1]);
    }

    /// <summary>Taps strip item <paramref name="item"/> once the strip rests, carries it with the button up to <paramref name="to"/> and taps there.</summary>
    public void TapFromStrip(int item, Vector2 to)
    {
        var strip = Scene.Carousel!;
        for (int i = 0; i < 240 && strip.ScrollSpeed != 0; i++) Step();
        ScrollStripToShow(item);
        var at = strip.GetItemAtIndex(item).Transform.Position;
        Tap(new Vector2(at.X, strip.GetArea().Center.Y));
        HoverTo(to, 14);
        Tap(to);
    }

    // ------------------------------------------------------------------ the road between scenes

    /// <summary>Steps until <paramref name="scene"/> is the active scene, for at most <paramref name="seconds"/>, then the two frames of its start.</summary>
    public void UntilScene(string scene, float seconds)
    {
        for (int i = 0; i < seconds * 60 && Engine.Scenes.Active.Name != scene; i++) Step();
        Assert.Equal(scene, Engine.Scenes.Active.Name);
        Step(2);
    }

    /// <summary>Where an object of the loaded scenes is, by its whole path ("LevelSelectScene/Game/…").</summary>
    public Vector2 ScenePosition(string path)
    {
        var p = (Engine.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path)).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The splash from start-up: its emblem, then three taps (two slides and on to the tree intro).</summary>
    public void TapThroughTheSplash()
    {
        UntilScene("Splash", 2);
        Seconds(1);
        for (int i = 0; i < 3; i++) { Tap(new Vector2(0, -100)); Seconds(0.7f); }
    }

    // ------------------------------------------------------------------ getting to a stage

    /// <summary>Chooses the middle tree (or another) by tapping it; the game is then in stage 2.</summary>
    public void ChooseTree(string tree = "Tree2") => Tap(PositionOf("Game/SceneTrees/Trees/" + tree));

    /// <summary>How the finger plays a whole tree: holding and dragging, or with "Tap to pick up" on, by taps alone.</summary>
    public enum Hands { Drag, Tap }

    /// <summary>The path of the lights across the tree that the whole play strings (or taps bulb by bulb).</summary>
    public static readonly Vector2[] LightsPath = Enumerable.Range(0, 30).Select(i => new Vector2(-90 + i * 6, 60 - i * 5 + (i % 2) * 8)).ToArray();

    public void PlayWholeTree(params Vector2[] decorations) => PlayWholeTree(Hands.Drag, decorations);

    /// <summary>
    /// A whole tree by the finger, from the tree choice to the last tick, as the whole-play tests play it: the middle
    /// tree, a zigzag of ice tinsel, strip items 6, 8, … hung at <paramref name="decorations"/>, the angel lowered, a
    /// string of lights, the big button and the dimmer turned. Their recorded input scripts depend on these exact moves.
    /// By <see cref="Hands.Tap"/> (which turns the grown-ups' "Tap to pick up" on) the same stages are played with
    /// taps: the tinsel from tap to tap, each decoration tapped up and tapped onto the tree, the angel tapped up and
    /// brought down, a bulb carried from its button and the rest tapped onto the tree one by one.
    /// </summary>
    public void PlayWholeTree(Hands hands, params Vector2[] decorations)
    {
        if (hands == Hands.Tap) KP_ParentsSettings.Of(Engine).TapToPickUp = true;
        ChooseTree("Tree2");
        PaintTheZigzag(hands);
        HangFromTheStrip(hands, decorations);
        TapTick();
        FinishFromTheAngel(hands);
    }

    /// <summary>The tinsel stage: ice tinsel in a zigzag down the tree, the tick, and a second for the strip to come.</summary>
    public void PaintTheZigzag(Hands hands = Hands.Drag)
    {
        Tap(PositionOf("Game/SceneTinsel/ColourBar/Colour4"));
        if (hands == Hands.Tap) TapStroke(TinselZigzag);
        else Stroke(TinselZigzag);
        TapTick();
        Seconds(1);
    }

    /// <summary>Strip items 6, 8, … hung at these points, one each (without the tick).</summary>
    public void HangFromTheStrip(Hands hands, params Vector2[] decorations)
    {
        for (int i = 0; i < decorations.Length; i++)
        {
            if (hands == Hands.Tap) TapFromStrip(6 + 2 * i, decorations[i]);
            else HangFromStrip(6 + 2 * i, decorations[i]);
        }
    }

    /// <summary>
    /// From the decorations' tick on: the angel lowered by its handle, a string of lights across the tree (then
    /// <paramref name="lightsStrung"/>, before their tick), the big button, the dimmer held until the room is dark,
    /// and the last tick.
    /// </summary>
    public void FinishFromTheAngel(Hands hands = Hands.Drag, Action? lightsStrung = null)
    {
        LowerTheAngel(hands);
        StringTheLights(hands);
        lightsStrung?.Invoke();
        TapTick();
        FinishFromTheButton();
    }

    /// <summary>Just after the decorations' tick: the angel brought down by its handle onto the tree, and the lights' stage coming.</summary>
    public void LowerTheAngel(Hands hands = Hands.Drag)
    {
        Seconds(0.8f);
        var handle = PositionOf("Game/SceneAngel/AngelPlacement/Holder");
        if (hands == Hands.Tap)
        {
            Tap(handle);
            HoverTo(new Vector2(handle.X, handle.Y - 220), 60);
            Seconds(0.5f);
        }
        else
        {
            Drag(handle, new Vector2(handle.X, handle.Y - 220), frames: 60, release: false);
            Seconds(0.5f);
            Release();
        }
        Seconds(1.2f);
    }

    /// <summary>
    /// Lights along <see cref="LightsPath"/>, from the tree's lower left to its upper right (without the tick): one
    /// stroke, or by taps a bulb carried from its button and the rest tapped on one by one.
    /// </summary>
    public void StringTheLights(Hands hands = Hands.Drag)
    {
        if (hands == Hands.Tap)
        {
            Tap(PositionOf("Game/SceneLights/Buttons/Button2"));
            HoverTo(LightsPath[0], 20);
            Tap(LightsPath[0]);
            foreach (var p in LightsPath.Where((_, i) => i % 4 == 2)) Tap(p);
        }
        else Stroke(LightsPath);
    }

    /// <summary>After the lights' tick: the big button pressed, the dimmer held until the room is dark, and the last tick.</summary>
    public void FinishFromTheButton()
    {
        Seconds(0.6f);
        Press(PositionOf("Game/SceneButton/Button"));
        Step(10);
        Release();
        Seconds(1.7f);
        Press(PositionOf("Game/SceneLit/ButtonHolder/Sprite"));
        Seconds(1.1f);
        Release();
        Seconds(1);
        TapTick();
    }

    /// <summary>Moves on from the current stage by the scene's own step until <paramref name="stage"/>.</summary>
    public void SkipTo(int stage)
    {
        if (Scene.GameScene == GlimmerfirGameScene1.GSCENE_TREES) ChooseTree();
        while (Scene.GameScene < stage) { Scene.NextScene(); Step(); }
        Step(45); // the stage's own slide-in
    }

    // ------------------------------------------------------------------ what was heard

    /// <summary>Voice lines played, as their resource paths without the narrator folder, in order.</summary>
    public IEnumerable<string> VoiceLines(long sinceFrame = 0) =>
        Audio.Plays.Where(p => p.Frame >= sinceFrame && p.Resource.StartsWith("Localised/VO/", StringComparison.Ordinal))
            .Select(p => p.Resource.Replace(GlimmerfirGameScene1.VO_PATH, ""));

    public IEnumerable<string> Effects(long sinceFrame = 0) =>
        Audio.Plays.Where(p => p.Frame >= sinceFrame && p.Resource.StartsWith("Audio/SFX/", StringComparison.Ordinal))
            .Select(p => p.Resource[(p.Resource.LastIndexOf('/') + 1)..]);

    public long Frame => Engine.Time.FrameCount;

    // ------------------------------------------------------------------ what a picture shows

    /// <summary>Pixels of the fir's greens: green well above red and blue.</summary>
    public static int CountTreeGreen(Engine.Graphics.Image image) => Count(image, (r, g, b) => g > 90 && g > r + 25 && g > b + 12);

    /// <summary>Pixels of the ice tinsel (95, 233, 255) laid over the tree, which nothing else in the middle shows.</summary>
    public static int CountIceTinsel(Engine.Graphics.Image image) => Count(image, (r, g, b) => b > 170 && g > 170 && r < 150 && b - r > 60);

    private static int Count(Engine.Graphics.Image image, Func<int, int, int, bool> match)
    {
        int n = 0;
        var px = image.Pixels;
        for (int i = 0; i + 3 < px.Length; i += 4)
            if (px[i + 3] > 0 && match(px[i], px[i + 1], px[i + 2])) n++;
        return n;
    }

    public string DataDir => W.Dir;

    /// <summary>Copies a folder and everything below it over <paramref name="to"/>, but for a top-level folder named <paramref name="skip"/>.</summary>
    public static void CopyFolder(string from, string to, string? skip = null)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from))
            if (Path.GetFileName(d) != skip) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Headless audio that notes every clip a voice is asked to play, by resource path, with the frame.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    private readonly HeadlessAudioDevice _inner = new();
    private readonly Func<long> _frame;

    public RecordingAudio(Func<long> frame) => _frame = frame;

    public readonly record struct Play(long Frame, string Resource);

    public List<Play> Plays { get; } = new();

    public bool IsReal => false;

    public IAudioClipData? LoadClip(string filePath) => _inner.LoadClip(filePath);

    public IAudioVoice CreateVoice() => new Voice(this, _inner.CreateVoice());

    public void Dispose() => _inner.Dispose();

    /// <summary>"Localised/VO/…/vo_x" for a file below the content folder.</summary>
    private static string ResourceOf(string file)
    {
        var full = file.Replace('\\', '/');
        int i = full.LastIndexOf("/content/", StringComparison.Ordinal);
        var rel = i >= 0 ? full[(i + "/content/".Length)..] : full;
        return Path.ChangeExtension(rel, null)!.Replace('\\', '/');
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudio _owner;
        private readonly IAudioVoice _inner;
        public Voice(RecordingAudio owner, IAudioVoice inner) { _owner = owner; _inner = inner; }
        public void Play(IAudioClipData clip, bool loop)
        {
            _owner.Plays.Add(new Play(_owner._frame(), ResourceOf(clip.Path)));
            _inner.Play(clip, loop);
        }
        public void Stop() => _inner.Stop();
        public void Pause() => _inner.Pause();
        public void Resume() => _inner.Resume();
        public bool IsPlaying => _inner.IsPlaying;
        public bool IsPaused => _inner.IsPaused;
        public float Time => _inner.Time;
        public float Volume { get => _inner.Volume; set => _inner.Volume = value; }
        public void Update(float delta) => _inner.Update(delta);
        public void Dispose() => _inner.Dispose();
    }
}
