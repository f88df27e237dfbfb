using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;
using Kettlepod;
using Kettlepod.Data;
using Kettlepod.Games.Glimmerfir;

namespace App.Bench;

/// <summary>
/// --bench tree: the tree game at its heaviest, built through the real scene and its content: a tree with tinsel, 30
/// decorations and 100 strung lights, switched on and twinkling in the lit room (stage 7, the dimmer showing), in the
/// game's own window (1280 × 800 unless --size says otherwise, sheets as the game chooses them). --frames F counted
/// frames (default 600) after 60 warm-up frames. Before that, every stage of the play is held for F frames with
/// what the main thread allocates per frame printed ("stage_alloc_b=", one figure per stage from choosing a tree to
/// the lit room; frames that read a sound for the first time counted apart, "stage_first_use=", and so are frames
/// that keep the tree for carrying on, "stage_keeps=", bounded by <see cref="KeepFrameLimit"/>): steady play must
/// not allocate, and the run fails when a stage or the timed frames do. The tinsel stage is held while a finger
/// paints (<see cref="PaintingFinger"/>). --headless measures the engine alone (its
/// renderer keeps a copy of every frame's commands, so its figures are not allocation-free).
/// </summary>
public static class TreeBench
{
    public const int Decorations = GlimmerfirGameScene1.MAX_ITEMS;
    public const int Lights = GlimmerfirGameScene1.MAX_LIGHTS;

    /// <summary>
    /// What a frame that keeps the tree may allocate: the new record with its lists and the few objects of a save
    /// handed to the writer. A copy of the tinsel or of the tree's picture is hundreds of kilobytes, far above it.
    /// </summary>
    public const int KeepFrameLimit = 4096;

    public static int Run(AppOptions options, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!BenchSupport.NoArguments("tree", args, error)) return AppCommandLine.UsageError;
        int frames = options.Frames ?? 600;
        using var data = new BenchData("tree");
        var content = AppHost.CreateContent(ContentLocator.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder"));
        var platform = new HostPlatform(BenchSupport.CreatePlatform(options));
        using var engine = new GameEngine(new EngineOptions
        {
            Platform = platform, DataDirectory = data.Directory, Seed = options.Seed ?? 1, Content = content, CacheDirectory = Benchmarks.SharedCacheDirectory,
        });
        GameSetup.Configure(engine, new GameStart { FirstScene = "", ContentRoot = content.Root, Resolution = options.Resolution });
        var parameters = new KeyValueObject();
        parameters.SetKeyValue("skillLevel", 2);
        parameters.SetKeyValue("gameId", GameConfig.GAME_ID);
        KP_GlobalState.Of(engine).SCENE_CONFIG_OBJECT = parameters;
        engine.Scenes.LoadNow("GlimmerfirGame");
        engine.Step(AppHost.FixedStep);
        var scene = engine.Scenes.Active.Roots.Select(r => r.GetComponent<GlimmerfirGameScene1>()).First(s => s != null)!;
        var stages = new List<(int Stage, FrameTimes Times)>();
        var resumes = TreeResumeStore.Of(engine);
        Func<long> keeps = () => resumes.Queued;
        BuildWorstCase(engine, platform, scene, stage => stages.Add((stage, BenchSupport.TimeFrames(engine, frames, keeps: keeps))));

        var times = BenchSupport.TimeFrames(engine, frames, keeps: keeps);
        if (scene.GameScene != GlimmerfirGameScene1.GSCENE_LIT || scene.PlacedBaubles.Count != Decorations || scene.PlacedLights.Count != Lights)
        {
            error.WriteLine($"glimmerfir: the tree bench left stage 7 or lost items (stage {scene.GameScene}, {scene.PlacedBaubles.Count} decorations, {scene.PlacedLights.Count} lights)");
            return AppHost.Failed;
        }
        var (w, h) = platform.Window.Size;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=tree size={w}x{h} sheets={engine.Sprites.Resolution} decorations={Decorations} lights={Lights} frames={frames} warmup={BenchSupport.WarmUpFrames} {BenchSupport.RendererKeys(options, platform.Inner)} draws={engine.LastDrawList.Length} {times.Keys()} stage_alloc_b={string.Join(",", stages.Select(s => s.Times.SteadyAllocatedPerFrame.ToString("0.#", CultureInfo.InvariantCulture)))} stage_first_use={string.Join(",", stages.Select(s => s.Times.FirstUseFrames))} stage_keeps={string.Join(",", stages.Select(s => s.Times.KeepFrames))} keep_alloc_max_b={stages.Max(s => s.Times.KeepAllocatedMax)}"));
        if (options.Headless) return AppHost.Ok;
        var allocating = stages.Append((Stage: GlimmerfirGameScene1.GSCENE_LIT, Times: times)).Where(s => s.Times.SteadyAllocatedPerFrame > 0).ToList();
        foreach (var (stage, stageTimes) in allocating)
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"glimmerfir: the tree game allocates {stageTimes.SteadyAllocatedPerFrame:0.#} bytes a frame in steady play at stage {stage}; a frame must allocate nothing"));
        var heavyKeeps = stages.Where(s => s.Times.KeepAllocatedMax > KeepFrameLimit).ToList();
        foreach (var (stage, stageTimes) in heavyKeeps)
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"glimmerfir: keeping the tree allocates {stageTimes.KeepAllocatedMax} bytes in a frame at stage {stage}; at most {KeepFrameLimit} (its pictures must be copied into the store's buffers)"));
        return allocating.Count == 0 && heavyKeeps.Count == 0 ? AppHost.Ok : AppHost.Failed;
    }

    /// <summary>
    /// The play a child could make, through the scene's own operations: the middle tree, a spiral of tinsel, the
    /// strip's decorations hung all over it, the angel, a hundred lights, the big button: the tree lights up.
    /// </summary>
    private static void BuildWorstCase(GameEngine engine, HostPlatform platform, GlimmerfirGameScene1 scene, Action<int> holdStage)
    {
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) engine.Step(AppHost.FixedStep);
            holdStage(scene.GameScene);
        }
        Frames(0); // choosing a tree
        scene.SetDecoratingTree("Tree2");
        scene.NextScene();
        var area = scene.DrawingTree;
        if (area != null)
        {
            // The stage is held while a finger paints tinsel round the middle of the tree, stroke after stroke, from
            // when the undo history has held twelve strokes of every sort the finger makes: until then a stroke may
            // keep new tiles, which later strokes reuse.
            var centre = engine.View.WorldToScreen(area.Transform.TransformPoint(Vector2.Zero));
            platform.InputOverride = new PaintingFinger(centre, engine.View.PixelsPerUnit * 40);
        }
        Frames((PaintUndo.MaxStrokes + 1 + PaintingFinger.Pattern) * (PaintingFinger.StrokeFrames + PaintingFinger.LiftFrames));
        platform.InputOverride = null;
        engine.Step(AppHost.FixedStep); // the finger lifts
        if (area?.texture is { } tex)
        {
            for (int i = 0; i < 400; i++)
            {
                float a = i * 0.11f, r = 10 + i * 0.25f;
                area.QueueStamp((int)(tex.Width / 2 + MathF.Cos(a) * r * 2), (int)(tex.Height / 2 + MathF.Sin(a) * r * 2));
            }
            area.DoDraw();
        }
        scene.NextScene();
        Frames(45);
        var names = scene.Baubles.Concat(scene.Stickers).ToList();
        for (int i = 0; i < Decorations; i++)
        {
            var item = scene.CreateNewDragItem(names[i % names.Count], -1);
            item.Transform.Position = new Vector3(-60 + i % 6 * 24, -90 + i / 6 * 24, -1);
            scene.PlaceItem(item, false);
        }
        scene.NextScene(); // the angel
        Frames(2);
        scene.NextScene(); // lights
        Frames(45);
        // Bulbs land only on the tree: walk a grid over the tree's box, top row first, until all of them hang.
        for (int i = 0; i < 40 * 40 && scene.PlacedLights.Count < Lights; i++)
            scene.PlaceLight(new Vector2(-120 + i % 40 * 6, 110 - i / 40 * 6));
        scene.NextScene(); // the big button
        Frames(2);
        scene.NextScene(); // lit
        Frames(90);
    }
}
