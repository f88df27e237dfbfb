using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 0, the sticker wall that the games' shared scene shape offers: stickers from the strip stick anywhere
/// above it. The tree game starts at stage 1 and never comes here.
/// </summary>
internal sealed class WallStage : StripStage
{
    private readonly List<GameObject> _stuck = new();
    private GameObject? _stickerArea;

    public WallStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>The stickers on the wall, oldest first.</summary>
    public List<GameObject> Stuck => _stuck;

    public override List<GameObject>? Placed => _stuck;

    public override bool PlacedCanBePickedUp => true;

    public override void FindObjects() => _stickerArea = Game.Need("Game/Background/Stickers");

    /// <summary>The decorating stage's way in, without filling the strip.</summary>
    public override void Enter()
    {
        Game.Strip.GoLive();
    }

    public override bool TakesItemAt(Vector2 p) => p.Y > Game.CarouselTop && _stickerArea != null;

    public override void PlaceItem(GameObject obj)
    {
        if (obj.Transform.Position.Y > Game.CarouselTop && _stickerArea != null)
        {
            obj.SetParent(_stickerArea, keepWorld: true);
            if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 0;
            obj.Transform.LocalScale = new Vector2(GlimmerfirGameScene1.ITEM_SCALE, GlimmerfirGameScene1.ITEM_SCALE);
            _stuck.Add(obj);
            KeepAtMost(_stuck, GlimmerfirGameScene1.MAX_ITEMS);
            return;
        }
        Game.Strip.Discard(obj);
    }
}
