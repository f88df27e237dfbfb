using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>Stage 1: the child taps one of the trees on offer; it becomes the tree to decorate, starting unpainted.</summary>
internal sealed class TreeChoiceStage : TreeStage
{
    /// <summary>A tree is chosen by a press this close to its centre, or anywhere on its picture.</summary>
    public const float TREE_TAP_DISTANCE = 40f;

    private readonly List<GameObject> _trees = new();

    public TreeChoiceStage(GlimmerfirGameScene1 game) : base(game) { }

    public override void FindObjects()
    {
        if (Game.Need("Game/SceneTrees/Trees") is { } trees) _trees.AddRange(trees.Children);
    }

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_whichtree");
        Game.QueueVO("vo_tinsel_tap_2");
        Find("Game/TreeSelection")?.SetActive(false);
        Game.CarouselOff();
        Game.ShowTick(false);
        Game.GameState = GlimmerfirGameScene1.GSTATE_SELECTION;
    }

    public override void Frame()
    {
        if (!Engine.Input.PointerDown) return;
        if (TreeAt(Engine.Input.PointerWorld) is not { } tree) return;
        SetDecoratingTree(tree.Name);
        Game.NextScene();
        // The finger that chose the tree is still down on it: it must not leave a dab of tinsel.
        Game.Tinsel.KeepPaintOffUntilRelease();
    }

    /// <summary>The tree on offer that a press at <paramref name="p"/> chooses: of those it touches, the one whose middle is nearest.</summary>
    public GameObject? TreeAt(Vector2 p)
    {
        GameObject? best = null;
        float nearest = float.MaxValue;
        foreach (var tree in _trees)
        {
            if (tree.IsDestroyed || !IsTreeTapped(tree, p)) continue;
            var c = tree.Transform.Position;
            float d = Vector2.DistanceSquared(new Vector2(c.X, c.Y), p);
            if (d < nearest) { nearest = d; best = tree; }
        }
        return best;
    }

    public override void IdlePrompt()
    {
        int n = Game.NextIdlePrompt(2);
        Game.PromptVO(n == 0 ? Voice + "vo_tinsel_taptree" : Voice + "vo_tinsel_tap_2");
        if (_trees.Count > 0) _trees[Engine.Random.Range(0, _trees.Count)].GetComponent<Animator>()?.Play("Pulse");
    }

    private static bool IsTreeTapped(GameObject tree, Vector2 p)
    {
        var c = tree.Transform.Position;
        if (Vector2.Distance(new Vector2(c.X, c.Y), p) <= TREE_TAP_DISTANCE) return true;
        return tree.GetComponent<SpriteRenderer>() is { Sprite: not null } picture && picture.Bounds.Contains(p);
    }

    /// <summary>
    /// The chosen tree stays, the others go; of its two resolutions the one this device paints in stays. The brush
    /// and the first colour are set, and the painting starts from the unpainted picture.
    /// </summary>
    public void SetDecoratingTree(string treeChoice)
    {
        var selection = Find("Game/TreeSelection");
        if (selection == null) return;
        selection.SetActive(true);
        foreach (var child in selection.Children.ToArray())
            if (child.Name != treeChoice) Engine.Destroy(child);
        var tree = selection.FindChild(treeChoice);
        Game.PlayerTree = tree;
        if (tree == null)
        {
            Game.error("no decoratable tree " + treeChoice + " in Game/TreeSelection");
            return;
        }
        bool lowMem = Game.lowMem;
        var area = tree.Find((lowMem ? "DrawAreas1x" : "DrawAreas2x") + "/DrawingArea1/DrawingArea")?.GetComponent<DrawingArea>();
        if (tree.FindChild(lowMem ? "DrawAreas2x" : "DrawAreas1x") is { } other) Engine.Destroy(other);
        Game.UseDrawingArea(area);
        Game.Tinsel.DoSelect(1);
        Game.Tinsel.SetColour(1);
        ResetTexture(treeChoice);
    }

    /// <summary>The chosen tree's painting starts as its unpainted picture.</summary>
    public void ResetTexture(string treeChoice)
    {
        var tree = Find("Game/TreeSelection/" + treeChoice);
        var original = tree?.FindChild(Game.lowMem ? "OriginalImage1x" : "OriginalImage2x");
        var source = original?.GetComponent<ContentPicture>()?.Texture ?? original?.GetComponent<SpriteRenderer>()?.Sprite?.Texture;
        var target = Game.DrawingTree?.texture;
        if (source != null && target != null)
        {
            if (source.Width == target.Width && source.Height == target.Height)
            {
                source.Pixels.CopyTo(target.Pixels);
                target.MarkAllDirty();
            }
            else Game.error($"the unpainted {treeChoice} is {source.Width}x{source.Height}, its drawing area {target.Width}x{target.Height}; the tree is not reset");
        }
        foreach (var name in new[] { "OriginalImage1x", "OriginalImage2x" })
            if (tree?.FindChild(name) is { } image) Engine.Destroy(image);
    }
}
