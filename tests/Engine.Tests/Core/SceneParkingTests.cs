/*
 * Checks that a scene can be set aside during a scene change and later resumed as the same
 * objects, or given up and built again. Start brings up "Game" from a source that counts its
 * builds, and a Ticker on its root shows whether the scene runs, stands still or was destroyed.
 * Parking has to be requested before the load that leaves the scene.
 */
using Engine.Core;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

public class SceneParkingTests
{
    /// <summary>Counts its frames, so a test sees whether it is running.</summary>
    private sealed class Ticker : Component
    {
        public int Frames;
        public bool Destroyed;
        public override void OnFrame() => Frames++;
        public override void OnDestroyed() => Destroyed = true;
    }

    /// <summary>Every scene is one object "Root" with a ticker and a child "Hidden" that starts switched off.</summary>
    private sealed class Source : ISceneSource
    {
        public int Builds;
        public bool Exists(string sceneName) => true;
        public void Build(GameEngine engine, Scene scene)
        {
            Builds++;
            var root = engine.CreateObject("Root");
            root.AddComponent<Ticker>();
            // A child that is already off shows whether resuming restores each object's own state
            // or simply switches everything on.
            engine.CreateObject("Hidden", root).SetActive(false);
        }
    }

    private static (TestWorld W, Source S) Start()
    {
        var w = new TestWorld();
        var s = new Source();
        w.Engine.Scenes.Source = s;
        w.Engine.Scenes.LoadNow("Game");
        w.Step(3);
        return (w, s);
    }

    /// <summary>
    /// Looks in the active scene, and all scenes here have the same "Root"; the tests therefore
    /// compare ticker instances to tell a resumed scene from a rebuilt one.
    /// </summary>
    private static Ticker TickerOf(TestWorld w) => w.Engine.Scenes.Active.Find("Root")!.GetComponent<Ticker>()!;

    [Fact]
    public void A_parked_scene_stands_still_while_others_run_and_comes_back_as_it_was()
    {
        var (w, s) = Start();
        using var _ = w;
        var game = TickerOf(w);
        int frames = game.Frames;
        w.Engine.Scenes.ParkActiveOnNextChange();
        w.Engine.Scenes.LoadNow("Parents");
        w.Step(5);
        // A second change while "Game" is parked: "Parents" must not take its place, since the
        // request covered one change.
        w.Engine.Scenes.LoadNow("Settings");
        w.Step(5);
        Assert.Equal("Game", w.Engine.Scenes.ParkedName);
        Assert.Equal(frames, game.Frames);
        Assert.False(game.Destroyed);

        Scene? resumed = null;
        w.Engine.Scenes.Resumed += scene => resumed = scene;
        w.Engine.Scenes.LoadNow("Game");
        w.Step(2);
        Assert.Same(game, TickerOf(w));
        Assert.Equal(frames + 2, game.Frames);
        Assert.False(game.GameObject.Find("Hidden")!.ActiveSelf); // switched back to how each object was
        Assert.Equal("Game", resumed!.Name);
        Assert.Null(w.Engine.Scenes.ParkedName);
        // Game, Parents and Settings make three builds; rebuilding "Game" on the return would make
        // four.
        Assert.Equal(3, s.Builds); // the game was built once
    }

    [Fact]
    public void A_parked_scene_given_up_is_destroyed_and_the_next_load_of_its_name_builds_it_afresh()
    {
        var (w, s) = Start();
        using var _ = w;
        var game = TickerOf(w);
        w.Engine.Scenes.ParkActiveOnNextChange();
        w.Engine.Scenes.LoadNow("Parents");
        w.Engine.Scenes.DropParked();
        w.Step(1);
        Assert.True(game.Destroyed);
        w.Engine.Scenes.LoadNow("Game");
        w.Step(1);
        Assert.NotSame(game, TickerOf(w));
        // Game, Parents and Game again: once the parked copy is dropped, loading its name has to
        // go back to the source.
        Assert.Equal(3, s.Builds);
    }
}
