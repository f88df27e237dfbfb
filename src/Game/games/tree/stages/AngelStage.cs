using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 4: the squirrel's angel hangs above the tree; the child's finger lowers it. At the treetop it lets go, and
/// when its unhooking clip has played the lights stage begins.
///
/// <para>With tap to pick up on, a tap picks the angel up (anywhere: it is the only thing there is to carry here) and
/// it follows the pointer with the button up, swaying; the next tap puts it down. Put down on the tree or below the
/// treetop, it glides down onto the top; anywhere else it glides back up to its hook.</para>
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
    private readonly TapCarry _carry = new(new CarrySway(degrees: 4f, calmDegrees: 1.5f, perSecond: 0.7f));

    /// <summary>Where the angel goes by itself after a tap has put it down.</summary>
    private enum Glide { None, Down, Home }
    private Glide _glide;

    public AngelStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>The angel has reached the treetop and let go.</summary>
    public bool Lowered => _placed;
    public GameObject? Holder => _holder;

    public override bool Carrying => _carry.Carrying;

    /// <summary>The angel stops following the pointer and stays where it is, for the next tap to pick up.</summary>
    public override void PutBack() => _carry.PutDown();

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
        var parent = _holder.Parent?.Transform;
        var pointer = Engine.Input.PointerWorld;
        var finger = parent != null ? parent.InverseTransformPoint(pointer) : pointer;
        if (Game.Tap.Tapped && !Game.TouchOnControl)
        {
            if (_carry.Carrying) PutDown(pointer, finger);
            else if (Game.TapToPickUp && _glide == Glide.None)
            {
                _carry.PickUp(_holder);
                Game.PlaySfx("SndLightPlace");
            }
        }
        var at = _holder.Transform.LocalPosition;
        float target;
        if (_glide == Glide.Down) target = GlimmerfirGameScene1.ANGEL_YPOS - 1;
        else if (_glide == Glide.Home) target = _hookedAt.Y;
        else if ((Game.MouseDown && !Game.TouchOnControl) || _carry.Carrying) target = finger.Y - ANGEL_FINGER_OFFSET;
        else return;
        float limit = ANGEL_MAX_SPEED * Engine.Time.Delta;
        float y = at.Y + Math.Clamp(target - at.Y, -limit, limit);
        if (_glide == Glide.Home && MathF.Abs(y - target) < 0.01f)
        {
            y = target;
            _glide = Glide.None;
        }
        if (y <= GlimmerfirGameScene1.ANGEL_YPOS)
        {
            y = GlimmerfirGameScene1.ANGEL_YPOS;
            _placed = true;
            _carry.PutDown();
            _glide = Glide.None;
            _holder.GetComponent<Animator>()?.Play("Unhook");
            Game.PlaySfx("SndChime");
            Game.PlaySfx("SndSparkle");
        }
        _holder.Transform.LocalPosition = new Vector3(at.X, y, 0);
        _carry.Swing(); // the carried angel sways from its ribbon; put down, it hangs straight
    }

    /// <summary>The tap that puts the carried angel down: on the tree or below the treetop it goes onto the top, else home.</summary>
    private void PutDown(Vector2 pointer, Vector2 finger)
    {
        _carry.PutDown();
        bool onTree = Game.PlayerTree?.GetComponent<Engine.Physics.PolygonCollider>() is { } outline && outline.OverlapPoint(pointer);
        _glide = onTree || finger.Y - ANGEL_FINGER_OFFSET <= GlimmerfirGameScene1.ANGEL_YPOS ? Glide.Down : Glide.Home;
    }

    /// <summary>The angel can go back up on its hook while it has not reached the treetop.</summary>
    public override bool CanUndo => _holder != null && !_placed && Math.Abs(_holder.Transform.LocalPosition.Y - _hookedAt.Y) > 1f;

    public override void Undo()
    {
        if (!CanUndo) return;
        _glide = Glide.None;
        _holder!.Transform.LocalPosition = _hookedAt;
    }

    public override void IdlePrompt()
    {
        if (Game.NextIdlePrompt(2) == 0) Game.AngelVO();
        else Game.PromptVO(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_squirrel");
    }
}
