using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Utils;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 2: the child paints tinsel on the tree with a finger and taps one of four colours. The painting itself is
/// the tree's drawing area; this stage keeps the colour bar and the brush (the tools, which this game never shows).
/// </summary>
internal sealed class TinselStage : TreeStage
{
    private static readonly Color[] TinselColours =
    {
        Color.FromBytes(252, 165, 0), Color.FromBytes(127, 253, 164), Color.FromBytes(206, 121, 255), Color.FromBytes(95, 233, 255),
    };

    private const int MaxTools = 4, MaxColours = 4;

    private readonly List<GameObject?> _tools = new();
    private int _selectedTool = -1;
    private readonly List<Color> _colours = new(TinselColours);
    private readonly List<GameObject?> _colourHits = new();
    private Texture?[] _brushes = Array.Empty<Texture?>();
    private Texture?[] _lowBrushes = Array.Empty<Texture?>();
    /// <summary>The finger that chose the tree is still down: painting waits until it has been lifted.</summary>
    private bool _paintAfterRelease;

    public TinselStage(GlimmerfirGameScene1 game) : base(game) { }

    public int SelectedTool => _selectedTool;

    public override void FindObjects()
    {
        for (int i = 1; i <= MaxTools; i++) _tools.Add(Game.Need("Game/Tools/Tool" + i));
        for (int i = 1; i <= MaxColours; i++) _colourHits.Add(Game.Need("Game/SceneTinsel/ColourBar/Colour" + i));
        _brushes = Game.textures.Select(LoadBrush).ToArray();
        _lowBrushes = Game.lowTextures.Select(LoadBrush).ToArray();
        // Each colour box shows its colour on its white swatch.
        for (int i = 0; i < _colourHits.Count; i++)
            if (_colourHits[i]?.FindChild("White")?.GetComponent<SpriteRenderer>() is { } white) white.Color = _colours[i];
    }

    private Texture? LoadBrush(string path) => string.IsNullOrEmpty(path) ? null : KP_TextureLoader.LoadContentTexture(Engine, path);

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_lets");
        Game.QueueVO("vo_tinsel_in_first");
        Game.QueueVO("vo_tinsel_in_taptinsel");
        Game.QueueVO("vo_tinsel_in_dragtinsel");
        Game.QueueVO("vo_tinsel_in_tinseltick");
        Game.CarouselOff();
        Game.ShowTick(true);
        Game.DrawingEnabled(true);
        Game.ColourCarousel();
    }

    public override void Frame()
    {
        var input = Engine.Input;
        if (Game.DrawingTree is { } area) area.TapToStroke = Game.TapToPickUp;
        if (_paintAfterRelease)
        {
            if (input.PointerHeld && !input.PointerUp) Game.DrawingEnabled(false);
            else
            {
                _paintAfterRelease = false;
                Game.DrawingEnabled(true);
            }
        }
        if (input.PointerDown) SelectColour(input.PointerWorld);
        Game.Encourage();
    }

    public override void IdlePrompt() => Game.RotatingPrompt(Voice + "vo_tinsel_in_taptinsel", Voice + "vo_tinsel_in_dragtinsel", Voice + "vo_tinsel_in_tinseltick");

    /// <summary>A stroke begun by a tap follows the pointer until the next tap.</summary>
    public override bool Carrying => Game.DrawingTree?.IsTapStroke == true;

    public override bool CanUndo => Game.DrawingTree?.CanUndo == true;

    /// <summary>The last stroke of tinsel comes off: the tree's pixels as they were before it.</summary>
    public override void Undo() => Game.DrawingTree?.UndoStroke();

    /// <summary>The tinsel is finished: its strokes can no longer be taken back from a later stage.</summary>
    public override void Exit() => Game.DrawingTree?.UndoHistory.Clear();

    public void KeepPaintOffUntilRelease()
    {
        _paintAfterRelease = true;
        Game.DrawingEnabled(false);
    }

    public void DoSelect(int snum)
    {
        if (snum == _selectedTool) return;
        Game.DrawingEnabled(false);
        if (_selectedTool >= 0 && _selectedTool < _tools.Count) _tools[_selectedTool]?.Find("Tool/Selected")?.SetActive(false);
        if (snum >= 0 && snum < _tools.Count) _tools[snum]?.Find("Tool/Selected")?.SetActive(true);
        _selectedTool = snum;
        var brushes = Game.lowMem ? _lowBrushes : _brushes;
        var area = Game.DrawingTree;
        if (area != null && snum >= 0 && snum < brushes.Length && brushes[snum] is { } brush) area.SetTexture(brush, false);
        else Game.warn("no brush for tool " + snum);
        Game.DrawingEnabled(true);
    }

    /// <summary>Reachable only in the drawing state, which this game never enters.</summary>
    public void SelectTool(Vector2 point)
    {
        for (int i = 0; i < _tools.Count; i++)
            if (_tools[i]?.GetComponent<Collider>() is { } c && c.OverlapPoint(point)) DoSelect(i);
    }

    public void SetColour(int num)
    {
        Game.DrawingEnabled(false);
        if (num >= 0 && num < _colours.Count && Game.DrawingTree is { } area)
        {
            var colour = _colours[num];
            area.SetColour(colour);
            // The strand's twist and glints, with the mark of the colour's button.
            int mark = num + 1;
            area.StrandColour = distance => TinselStrand.At(mark, colour, distance);
        }
        for (int i = 0; i < _colourHits.Count; i++) _colourHits[i]?.FindChild("Selected")?.SetActive(i == num);
        Game.DrawingEnabled(true);
    }

    public void SelectColour(Vector2 point)
    {
        for (int i = 0; i < _colourHits.Count; i++)
        {
            if (_colourHits[i]?.GetComponent<Collider>() is not { } box || !box.OverlapPoint(point)) continue;
            _paintAfterRelease = false;
            SetColour(i);
            Game.PlaySfx("SndButton");
        }
    }
}
