using System.Numerics;
using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// One stage of the tree game. The scene (<see cref="GlimmerfirGameScene1"/>) keeps what the stages share — the
/// stage number and input state, the narrator and its counters, the tick, the chosen tree, the strip's place on the
/// screen — and drives its stages through the same few calls:
/// <list type="bullet">
/// <item><see cref="FindObjects"/> once when the scene starts, to collect the stage's own scene objects;</item>
/// <item><see cref="Enter"/> when the stage begins, after the scene has cleared the narrator's queue, started the
/// idle rotation over and played the stage's animation;</item>
/// <item><see cref="Frame"/> on every frame of the stage while the play is not paused by a popup;</item>
/// <item><see cref="IdlePrompt"/> when the child has not touched the screen for a while;</item>
/// <item><see cref="Exit"/> when the child moves on, after the narrator has been stopped.</item>
/// </list>
/// Stages only go forward, one at a time; a stage never comes back.
/// </summary>
internal abstract class TreeStage
{
    protected TreeStage(GlimmerfirGameScene1 game) => Game = game;

    /// <summary>The scene: the shared context of every stage.</summary>
    protected GlimmerfirGameScene1 Game { get; }

    protected GameEngine Engine => Game.Engine;

    /// <summary>The narrator's folder: a line named as this plus a literal is a constant, built once by the compiler.</summary>
    protected const string Voice = GlimmerfirGameScene1.VO_PATH;

    /// <summary>An object below the scene root, or none.</summary>
    protected GameObject? Find(string path) => Game.GameObject.Find(path);

    public virtual void FindObjects() { }

    public virtual void Enter() { }

    public virtual void Frame() { }

    public virtual void IdlePrompt() { }

    public virtual void Exit() { }

    /// <summary>A decoration let go during this stage. Where nothing takes drops it stays where it is.</summary>
    public virtual void PlaceItem(GameObject item) { }

    /// <summary>What this stage has placed, oldest first: the list its cap thins out. None where the stage places nothing.</summary>
    public virtual List<GameObject>? Placed => null;

    /// <summary>Whether the child's last action in this stage can be taken back (the undo button shows while it can).</summary>
    public virtual bool CanUndo => false;

    /// <summary>Takes back the child's last action in this stage; never anything of an earlier stage.</summary>
    public virtual void Undo() { }

    /// <summary>Something picked up by a tap follows the pointer.</summary>
    public virtual bool Carrying => false;

    /// <summary>What a tap picked up goes back where it came from (the play pauses, the stage ends, undo is pressed).</summary>
    public virtual void PutBack() { }

    /// <summary>Whether a decoration let go at <paramref name="p"/> would stay there (hang, stick) rather than go.</summary>
    public virtual bool TakesItemAt(Vector2 p) => false;

    /// <summary>Whether a finger may pick up again what this stage has placed.</summary>
    public virtual bool PlacedCanBePickedUp => false;

    /// <summary>Takes away the oldest of <paramref name="placed"/> until at most <paramref name="max"/> remain.</summary>
    protected void KeepAtMost(List<GameObject> placed, int max)
    {
        while (placed.Count > max)
        {
            var oldest = placed[0];
            placed.RemoveAt(0);
            Engine.Destroy(oldest);
        }
    }
}
