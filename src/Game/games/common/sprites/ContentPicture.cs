using System.Numerics;
using Engine.Content;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Utils;

namespace Kettlepod.Games.Common.Sprites;

/// <summary>
/// Shows a standalone picture of the content (a PNG below Textures/, not a sheet frame) on its object's sprite
/// renderer, as a CPU texture that code may read. The picture is read when first asked for or when the object
/// starts, so pictures that a scene never shows cost nothing.
/// </summary>
public sealed class ContentPicture : KP_Base
{
    [ContentRef(ContentKind.Texture)] public string picture = "";
    /// <summary>Pixels per world unit: 2 for a "2x" picture shown at its "1x" size.</summary>
    public float pixelsPerUnit = 1f;
    public Vector2 pivot = new(0.5f, 0.5f);

    private Texture? _texture;
    private bool _tried;

    /// <summary>The picture's texture, read on first use; null (logged) when it is missing.</summary>
    public Texture? Texture
    {
        get
        {
            if (_tried) return _texture;
            _tried = true;
            if (picture.Length == 0) return null;
            _texture = KP_TextureLoader.LoadContentTexture(Engine, picture);
            if (_texture == null) return null;
            _texture.PixelsPerUnit = pixelsPerUnit;
            var renderer = GetComponent<SpriteRenderer>() ?? GameObject.AddComponent(new SpriteRenderer());
            renderer.Sprite = Sprite.FromTexture(_texture, pivot, picture);
            return _texture;
        }
    }

    public override void OnStart()
    {
        base.OnStart();
        _ = Texture;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (GetComponent<SpriteRenderer>() is { } renderer && renderer.Sprite?.Texture == _texture) renderer.Sprite = null;
        _texture?.Dispose();
        _texture = null;
    }
}
