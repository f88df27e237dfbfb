using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 4: the squirrel's angel hangs above the tree; the child's finger lowers it. At the treetop it lets go, and
/// when its unhooking clip has played the lights stage begins.
/// </summary>
internal sealed class AngelStage : TreeStage
{
    public const float ANGEL_FINGER_OFFSET = 25f;
    /// <summary>How fast the angel follows the finger, world units per second.</summary>
    public const float ANGEL_MAX_SPEED = 270f;

    private static readonly string[] AngelSprites =
    {
        "decorate_tree_angel_quilla", "decorate_tree_angel_dovet", "decorate_tree_angel_zibbo", "decorate_tree_angel_mimsy", "decorate_tree_angel_fennick",
    };

    private bool _placed;
    private GameObject? _holder;
    private Vector3 _hookedAt;

    public AngelStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>The angel has reached the treetop and let go.</summary>
    public bool Lowered => _placed;
    public GameObject? Holder => _holder;

    /// <summary>The angel picture of squirrel <paramref name="selection"/>; none for an unknown squirrel.</summary>
    public static string SpriteFor(int selection) => selection >= 0 && selection < AngelSprites.Length ? AngelSprites[selection] : "";

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_final");
        Game.QueueVO("vo_tinsel_in_top");
        Game.CarouselOff();
        Game.ShowTick(false);
        _holder = Find("Game/SceneAngel/AngelPlacement");
        if (_holder != null) _hookedAt = _holder.Transform.LocalPosition;
        if (_holder?.FindChild("Angel")?.GetComponent<SpriteRenderer>() is { } angel) angel.Frame = SpriteFor(Game.Selection);
    }

    /// <summary>
    /// The holder follows the finger up and down, never faster than <see cref="ANGEL_MAX_SPEED"/>, until it reaches
    /// the treetop line and lets go. Its height is measured in its parent's space, so the content decides where that
    /// line is on screen (with the parent at the origin it is world y −72).
    /// </summary>
    public override void Frame()
    {
        if (_holder == null) return;
        if (_placed)
        {
            if (_holder.GetComponent<Animator>()?.CurrentState == "Unhooked") Game.NextScene();
            return;
        }
        if (!Game.MouseDown || Game.TouchOnControl) return;
        var parent = _holder.Parent?.Transform;
        var finger = parent != null ? parent.InverseTransformPoint(Engine.Input.PointerWorld) : Engine.Input.PointerWorld;
        var at = _holder.Transform.LocalPosition;
        float limit = ANGEL_MAX_SPEED * Engine.Time.Delta;
        float d = Math.Clamp(finger.Y - (at.Y + ANGEL_FINGER_OFFSET), -limit, limit);
        float y = at.Y + d;
        if (y <= GlimmerfirGameScene1.ANGEL_YPOS)
        {
            y = GlimmerfirGameScene1.ANGEL_YPOS;
            _placed = true;
            _holder.GetComponent<Animator>()?.Play("Unhook");
            Game.PlaySfx("SndChime");
            Game.PlaySfx("SndSparkle");
        }
        _holder.Transform.LocalPosition = new Vector3(at.X, y, 0);
    }

    /// <summary>The angel can go back up on its hook while it has not reached the treetop.</summary>
    public override bool CanUndo => _holder != null && !_placed && Math.Abs(_holder.Transform.LocalPosition.Y - _hookedAt.Y) > 1f;

    public override void Undo()
    {
        if (CanUndo) _holder!.Transform.LocalPosition = _hookedAt;
    }

    public override void IdlePrompt()
    {
        if (Game.NextIdlePrompt(2) == 0) Game.AngelVO();
        else Game.PromptVO(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_squirrel");
    }
}
