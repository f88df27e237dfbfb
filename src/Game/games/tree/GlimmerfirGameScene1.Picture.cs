using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Graphics;
using Kettlepod.User;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>The photograph of the finished tree, and the two other ways of keeping a tree, which content never binds.</summary>
public partial class GlimmerfirGameScene1
{
    /// <summary>The world square around the screen's middle that the photograph shows (x min, y min, width, height).</summary>
    public static readonly RectF PHOTO_AREA = new(-140, -140, 280, 280);
    public static readonly Vector2 PHOTO_SIZE = new(KP_Globals.AWARD_PIC_SIZE, KP_Globals.AWARD_PIC_SIZE);

    /// <summary>"Pic_" + game + "_" + squirrel: one picture per game and squirrel, replaced by the next play.</summary>
    public static string PictureName(int gameId, int squirrel) =>
        "Pic_" + gameId.ToString(CultureInfo.InvariantCulture) + "_" + squirrel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Taken at the end of this frame, when the tick hidden in it is no longer drawn.</summary>
    private void SaveTreePicture() => SaveScreenArea(PHOTO_AREA, PictureName(_gameId, _selection), PHOTO_SIZE);

    /// <summary>Writes the tinsel texture and the stickers placed on the wall into the child's profile.</summary>
    public void SaveTree()
    {
        var holder = GameObject.Find("Game/Drawings/Drawing" + (_selection + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<Tree>();
        holder?.SaveDrawing();
        var record = GetGameDataVO(GameConfig.GAME_ID);
        var text = new StringBuilder();
        var origin = holder?.Transform.Position ?? Vector3.Zero;
        foreach (var item in _wall.Stuck)
        {
            var p = item.Transform.Position;
            var sprite = item.GetComponent<SpriteRenderer>();
            text.Append('|')
                .Append((p.X - origin.X).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append((p.Y - origin.Y).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append((sprite?.SortingOrder ?? 0).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(item.GetComponent<Kettlepod.Scenes.KP_CarouselDataItem>()?.objectRef ?? "");
        }
        error(text.ToString());
        record?.userContent.SetKeyValue("cake_" + _selection.ToString(CultureInfo.InvariantCulture), text.ToString());
    }

    /// <summary>The other way out of the game: the outro scene, after keeping the tree. No content calls it.</summary>
    public virtual void TickPress()
    {
        if (_gameState == GSTATE_DRAWING)
        {
            _gameState = GSTATE_DECORATE;
            foreach (var path in new[] { "Game/Tools", "Game/ColourDisplay", "Game/ColourBar" }) GameObject.Find(path)?.SetActive(false);
            _carousel?.ScrollOn(Kettlepod.Scenes.KP_BaseCarousel.POSITION_LEFT, 0.7f);
            _carousel?.Enable();
            DrawingEnabled(false);
            return;
        }
        _gameState = GSTATE_COMPLETE;
        PlayOutroAndLoad(KP_Globals.SCENE_GAMES[_gameId] + "Outro", "Outro", GetKeyValueObject());
        SaveTree();
    }
}
