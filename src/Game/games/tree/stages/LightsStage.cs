using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Settings;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 5: the angel is on the tree; the child strings lights with a finger across the tree, a bulb every few units
/// along the path, in one of three colours chosen with the light buttons. Bulbs land only on the tree (a near miss
/// snaps to its outline, as decorations do); where the finger leaves the tree no bulb stays hanging in the air.
/// Bulbs strung in one stroke are joined by a wire.
///
/// <para>With tap to pick up on, a tap on a light button also picks up a bulb of its colour: it follows the pointer
/// with the button up, swaying, and the next tap hangs it on the tree (a bulb of its own, which undo takes back
/// alone); let go off the tree it flies back to its button, and a tap on another button gives it that colour. A tap
/// on the tree hangs a bulb there as it always has.</para>
/// </summary>
internal sealed class LightsStage : TreeStage
{
    private readonly List<GameObject?> _buttons = new();
    private readonly List<GameObject> _strung = new();
    private int _choice;
    private int _lastLight = 1;
    private Vector2 _lastLightPos;
    private GameObject? _wireFrom; // the last bulb of the stroke in progress, which the next one is wired to
    private readonly List<List<GameObject>> _strokes = new(); // the bulbs of each drag, for taking the last one back
    private bool _strokeOpen;
    private readonly TapCarry _carry = new(new CarrySway(degrees: 10f, calmDegrees: 3f, perSecond: 1.1f));

    /// <summary>The glow colours of the three light choices (bulbs 1 to 6 of the first choice are of many colours).</summary>
    private static readonly Color[][] HaloColours =
    {
        new[] { Color.FromBytes(217, 58, 73), Color.FromBytes(252, 165, 0), Color.FromBytes(127, 253, 164),
                Color.FromBytes(206, 121, 255), Color.FromBytes(95, 233, 255), Color.FromBytes(249, 122, 211) },
        new[] { Color.FromBytes(255, 211, 107) },
        new[] { Color.FromBytes(95, 233, 255) },
    };

    /// <summary>The wire's colour (a dark fir green) and thickness in world units.</summary>
    public static readonly Color WireColour = Color.FromBytes(29, 74, 44);
    public const float WIRE_WIDTH = 2.5f;

    public LightsStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>The strung bulbs, oldest first.</summary>
    public List<GameObject> Strung => _strung;
    public int Choice => _choice;

    public override List<GameObject>? Placed => _strung;

    public override void FindObjects()
    {
        for (int i = 1; i <= 3; i++) _buttons.Add(Game.Need("Game/SceneLights/Buttons/Button" + i));
    }

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_time");
        Game.QueueVO("vo_tinsel_in_taplights");
        Game.QueueVO("vo_tinsel_in_draglights");
        Game.QueueVO("vo_tinsel_in_decoratetick");
        ShowAngelOnTree();
        Game.ColourCarousel();
        SetLight(1);
        Game.ShowTick(true);
    }

    internal void ShowAngelOnTree()
    {
        if (Game.PlayerTree?.FindChild("Angel") is not { } angel) return;
        if (angel.GetComponent<SpriteRenderer>() is { } sprite) sprite.Frame = AngelStage.SpriteFor(Game.Selection);
        angel.SetActive(true);
    }

    public override void Frame()
    {
        var input = Engine.Input;
        var p = input.PointerWorld;
        if (!Game.MouseDown)
        {
            _wireFrom = null;
            _strokeOpen = false;
        }
        if (Carrying)
        {
            CarryBulb(p, input.PointerUp);
            Game.Encourage();
            return;
        }
        if (input.PointerUp)
        {
            SelectLight(p);
            if (Game.TapToPickUp && Game.Tap.TappedOn(p, ButtonAt) >= 0) PickUpBulb(p);
        }
        else if (Game.MouseDown && !Game.TouchOnControl && Vector2.Distance(p, _lastLightPos) > GlimmerfirGameScene1.LIGHT_DISTANCE) PlaceLight(p);
        Game.Encourage();
    }

    public override void IdlePrompt() => Game.RotatingPrompt(Voice + "vo_tinsel_in_taplights", Voice + "vo_tinsel_in_draglights", Voice + "vo_tinsel_in_decoratetick");

    /// <summary>Whether the point is on one of the light colour buttons.</summary>
    public bool IsOnButton(Vector2 p) => ButtonAt(p) >= 0;

    /// <summary>The light colour button at the point, or −1.</summary>
    private int ButtonAt(Vector2 p)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i]?.GetComponent<Collider>() is { } c && c.OverlapPoint(p)) return i;
        return -1;
    }

    public override bool Carrying => _carry.Carrying;

    /// <summary>How much larger a carried bulb is drawn than a hung one: an unlit bulb is small and pale, and in hand it should show.</summary>
    public const float CARRIED_BULB_SCALE = 1.6f;

    /// <summary>A bulb of the chosen colour on the pointer, drawn above everything of the stage.</summary>
    private void PickUpBulb(Vector2 p)
    {
        var template = Find("Game/SceneLights/Light");
        if (template?.Parent == null) return;
        var bulb = Engine.Clone(template, template.Parent);
        bulb.SetActive(true);
        bulb.Transform.Position = new Vector3(p, -1);
        bulb.Transform.LocalScale = new Vector2(CARRIED_BULB_SCALE, CARRIED_BULB_SCALE);
        if (bulb.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Frame = BulbFrame();
            sprite.SortingOrder = 31;
        }
        _carry.PickUp(bulb);
        Game.PlaySfx("SndLightPlace");
    }

    private string BulbFrame() =>
        "lights" + (_choice + 1).ToString(CultureInfo.InvariantCulture) + "_0" + _lastLight.ToString(CultureInfo.InvariantCulture);

    /// <summary>The carried bulb follows the pointer; a release on a light button recolours it, anywhere else puts it down.</summary>
    private void CarryBulb(Vector2 p, bool released)
    {
        var bulb = _carry.Item!;
        bulb.Transform.Position = new Vector3(p, -1);
        _carry.Swing();
        Game.HoldIdle();
        if (!released) return;
        if (ButtonAt(p) >= 0)
        {
            SelectLight(p);
            if (bulb.GetComponent<SpriteRenderer>() is { } sprite) sprite.Frame = BulbFrame();
            return;
        }
        _carry.PutDown();
        // A bulb of its own: not wired to the last one, and taken back alone.
        _wireFrom = null;
        _strokeOpen = false;
        if (PlaceLight(p) != null) Engine.Destroy(bulb);
        else FlyHome(bulb);
    }

    /// <summary>The carried bulb goes back to its button.</summary>
    public override void PutBack()
    {
        if (_carry.PutDown() is { } bulb) FlyHome(bulb);
    }

    private void FlyHome(GameObject bulb)
    {
        var button = _choice >= 0 && _choice < _buttons.Count ? _buttons[_choice] : null;
        var home = button?.Transform.Position ?? bulb.Transform.Position;
        UndoFlight.Send(bulb, new Vector2(home.X, home.Y));
    }

    public void SetLight(int num)
    {
        _choice = num;
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i]?.FindChild("Selected")?.SetActive(i == num);
            _buttons[i]?.FindChild("Unselected")?.SetActive(i != num);
        }
    }

    public void SelectLight(Vector2 point)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i]?.GetComponent<Collider>() is not { } box || !box.OverlapPoint(point)) continue;
            SetLight(i);
            Game.PlaySfx("SndButton");
        }
    }

    /// <summary>Hangs a bulb at the point, or near it on the tree's outline; none (and no bulb) off the tree.</summary>
    public GameObject? PlaceLight(Vector2 p)
    {
        if (p.Y <= Game.CarouselTop) return null;
        var template = Find("Game/SceneLights/Light");
        var parent = Find("Game/Background/Lights");
        if (template == null || parent == null) return null;
        // Only on the tree: a point just off its edge moves onto the outline, one further away gets no bulb.
        if (Game.PlayerTree?.GetComponent<PolygonCollider>() is not { } outline || DecorateStage.HangPoint(outline, p) is not { } at)
        {
            _wireFrom = null;
            return null;
        }
        Game.PlaySfx("SndLightPlace");
        var light = Engine.Clone(template, parent);
        light.SetActive(true);
        if (light.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Frame = BulbFrame();
        if (light.FindChild("Halo")?.GetComponent<SpriteRenderer>() is { } halo)
        {
            var colours = HaloColours[Math.Clamp(_choice, 0, HaloColours.Length - 1)];
            halo.Color = colours[(_lastLight - 1) % colours.Length].WithAlpha(0);
        }
        _lastLight = _lastLight % 6 + 1;
        light.Transform.Position = new Vector3(at, 0);
        if (_wireFrom is { IsDestroyed: false } previous) Wire(light, previous.Transform.Position);
        // Strung bulbs twinkle out of step with each other once they are switched on.
        if (light.GetComponent<Animator>() is { } twinkle) twinkle.Speed = Engine.Random.Range(0.8f, 1.25f);
        _lastLightPos = p;
        _wireFrom = light;
        _strung.Add(light);
        if (!_strokeOpen || _strokes.Count == 0) _strokes.Add(new List<GameObject>());
        _strokeOpen = Game.MouseDown;
        _strokes[^1].Add(light);
        KeepAtMost(_strung, GlimmerfirGameScene1.MAX_LIGHTS);
        // The cap takes the oldest bulbs down first: strokes left with none can never be taken back, and would only
        // lengthen the undo button's look every frame.
        while (_strokes[0].TrueForAll(static b => b.IsDestroyed)) _strokes.RemoveAt(0);
        return light;
    }

    /// <summary>A bulb of a tree carried on, strung again as it was: its colour, its place, its wire to the one before.</summary>
    internal void RestoreBulb(ResumeBulb bulb)
    {
        int choice = _choice;
        _choice = Math.Clamp(bulb.Choice, 0, HaloColours.Length - 1);
        if (!bulb.Joined) _wireFrom = null;
        _strokeOpen = bulb.Joined;
        PlaceLight(bulb.At);
        _choice = choice;
        _strokeOpen = false;
    }

    /// <summary>A bulb as kept for carrying on.</summary>
    internal static ResumeBulb Describe(GameObject light)
    {
        var at = light.Transform.Position;
        string frame = light.GetComponent<SpriteRenderer>()?.Frame ?? "";
        int choice = frame.Length > 6 && frame.StartsWith("lights", StringComparison.Ordinal) ? frame[6] - '1' : 0;
        return new ResumeBulb(choice, new Vector2(at.X, at.Y), light.FindChild("Wire") != null);
    }

    /// <summary>A wire from the bulb's socket back to the previous bulb's (a child of the bulb, so it goes with it).</summary>
    private void Wire(GameObject light, Vector3 previous)
    {
        var here = light.Transform.Position;
        var d = new Vector2(previous.X - here.X, previous.Y - here.Y);
        if (d.Length() < 1) return;
        var wire = Engine.CreateObject("Wire", light);
        wire.Transform.LocalPosition = new Vector3(d * 0.5f, 0);
        wire.Transform.LocalRotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        wire.AddComponent(new ShapeRenderer { Size = new Vector2(d.Length(), WIRE_WIDTH), Color = WireColour, SortingOrder = 6 });
    }

    public override bool CanUndo => _strokes.Any(s => s.Any(b => !b.IsDestroyed));

    /// <summary>The bulbs of the last drag come off the tree (a tap's single bulb is a drag of one).</summary>
    public override void Undo()
    {
        while (_strokes.Count > 0)
        {
            var last = _strokes[^1];
            _strokes.RemoveAt(_strokes.Count - 1);
            var alive = last.Where(b => !b.IsDestroyed).ToList();
            if (alive.Count == 0) continue;
            foreach (var bulb in alive)
            {
                _strung.Remove(bulb);
                Engine.Destroy(bulb);
            }
            _wireFrom = null;
            _strokeOpen = false;
            return;
        }
    }

    /// <summary>The room goes dark around the tree: every strung bulb lights up (gently, with calmer motion).</summary>
    public void SwitchOn()
    {
        var calm = KP_CalmMotion.Of(Engine);
        foreach (var light in _strung)
            if (light.GetComponent<Animator>() is { } bulb) bulb.Play(calm.StateFor(bulb, "On"));
    }
}
