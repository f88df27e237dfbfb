using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Common.Engines.Sticker;

/// <summary>
/// A sticker that a child drags about a scene. It follows the finger, shrinks the higher it is held (a simple depth
/// effect between a removal line and a floor line), falls back to the floor line when let go above it, and asks its
/// owner to remove it when dropped below the removal line. Lines are fractions of the screen height from the bottom.
/// The owner listens to the four events; no scene of this build places stickers.
/// </summary>
public class KP_Sticker : AnimatedSprite
{
    public const string STATE_DRAGGING = "stateDragging";
    public const string STATE_PLACING = "statePlacing";
    public const int BACKGROUND_STICKER = 0;
    public const int NORMAL_STICKER = 1;
    public const int FLOATING_STICKER = 2;

    public string sprite_name = "Donkey";
    public string sprite_idle = "/Idle";
    public string sprite_animate = "/Animate";

    public event Action<KP_Sticker>? OnStickerPlaced, OnStickerRemoved, OnStickerMoved, OnStickerSelected;

    protected BoxCollider? _collider;
    public bool _usesGravity = true;
    /// <summary>World units per second².</summary>
    public float _gravity = 160;
    public float _scale = 1;
    public Vector3 _velocity;
    public Vector3 _position;
    public float _animationTimer = 10;
    public float _animationMaxWait = 30, _animationMinWait = 10;
    public bool _startDraggingOnLoad;
    protected bool _startFunctionCalled;
    protected float _halfWidth, _halfHeight;
    protected float _screenToWorldScaleX, _screenToWorldScaleY;
    public int _stickerType = NORMAL_STICKER;
    public float _upperBoundary = 0.6f;
    public float _lowerBoundary = 0.25f;
    protected float _scalingSpace;
    protected float _lowerBoundarySize, _upperBoundarySize;
    public float _minimumStickerScale = 0.5f;
    public float _stickerScaleFactor = 0.5f;
    protected float _stickerScalingRatio;

    public float upper_boundary { get => _upperBoundary; set => _upperBoundary = value; }
    public float lower_boundary { get => _lowerBoundary; set => _lowerBoundary = value; }
    public float scale_factor { get => _stickerScaleFactor; set => _stickerScaleFactor = value; }

    /// <summary>The scaling of the last move, for whoever checks the depth effect.</summary>
    public float scalingSpace => _scalingSpace;
    public float stickerScalingRatio => _stickerScalingRatio;

    public override void OnStart()
    {
        base.OnStart();
        _collider = GetComponent<BoxCollider>();
        _position = Transform.Position;
        PlaySticker();
        if (_startDraggingOnLoad) SetState(STATE_DRAGGING);
        _startFunctionCalled = true;
        var view = Engine.View;
        var visible = view.VisibleSize;
        _screenToWorldScaleX = view.ScreenWidth / visible.X;
        _screenToWorldScaleY = view.ScreenHeight / visible.Y;
        _halfWidth = visible.X * 0.5f;
        _halfHeight = visible.Y * 0.5f;
        // The sticker's own completion keeps the idle clip going without leaving the state it is in.
        if (_clipPlayer != null)
        {
            _clipPlayer.Completed -= OnAnimationCompletedDelegate;
            _clipPlayer.Completed += OnStickerClipCompleted;
        }
        UpdateStickerSettings();
        FitCollider();
    }

    private void OnStickerClipCompleted(SpriteClipPlayer player, string clip) => PlayAnimation(sprite_name + sprite_idle);

    public void SetSticker(string sticker_name) => sprite_name = sticker_name;

    public void PlaySticker()
    {
        PlayAnimation(sprite_name + sprite_idle);
        FitCollider();
    }

    public void SetStickerType(int item_type)
    {
        if (item_type is < BACKGROUND_STICKER or > FLOATING_STICKER)
        {
            warn("item type not valid, setting to normal value");
            item_type = NORMAL_STICKER;
        }
        _stickerType = item_type;
        UpdateStickerSettings();
    }

    /// <summary>The lines of the depth effect, as fractions of the screen height from the bottom.</summary>
    public void SetRegion(float lower_boundary, float upper_boundary)
    {
        var (low, high) = UnitRange(lower_boundary, upper_boundary);
        _lowerBoundary = MathF.Min(low, high);
        _upperBoundary = high;
        UpdateStickerSettings();
    }

    /// <summary>The smallest scale (held at or above the floor line) and the largest (at or below the removal line).</summary>
    public void SetScale(float min_scale, float max_scale)
    {
        var (low, high) = UnitRange(min_scale, max_scale);
        _minimumStickerScale = low;
        _stickerScaleFactor = high - low;
        UpdateStickerSettings();
    }

    /// <summary>A range kept within 0 to 1 whose top is never below its bottom (the top gives way).</summary>
    private static (float Low, float High) UnitRange(float low, float high)
    {
        if (low <= 0) low = 0;
        if (high > 1) high = 1;
        if (high < low) high = low;
        return (low, high);
    }

    public void UpdateStickerSettings()
    {
        float screenHeight = Engine.View.ScreenHeight;
        _lowerBoundarySize = _lowerBoundary * screenHeight;
        _scalingSpace = _upperBoundary - _lowerBoundary;
        _upperBoundarySize = screenHeight - _upperBoundary * screenHeight;
        // A region of no height has no slope: the sticker keeps its full size below the line and the minimum above.
        _stickerScalingRatio = _scalingSpace > 0 ? _stickerScaleFactor / _scalingSpace : 0;
    }

    public void SetParentTransform(GameObject parent) => GameObject.SetParent(parent, keepWorld: true);

    public void StartDraggingOnLoad()
    {
        if (_startFunctionCalled) SetState(STATE_DRAGGING);
        else _startDraggingOnLoad = true;
    }

    public override void OnTouchDown(TouchEvent touch)
    {
        SetState(STATE_DRAGGING);
        OnStickerSelected?.Invoke(this);
    }

    public override void OnTouchDrag(TouchEvent touch) => MoveSticker();

    public override void OnTouchUp(TouchEvent touch) => ReleaseSticker();

    public override void OnFrame()
    {
        base.OnFrame();
        float dt = Engine.Time.Delta;
        switch (_state)
        {
            case STATE_DRAGGING:
            {
                var touch = TouchBottomUp();
                Transform.Position = new Vector3(touch.X / _screenToWorldScaleX - _halfWidth,
                    touch.Y / _screenToWorldScaleY - _halfHeight, Transform.Position.Z);
                break;
            }
            case STATE_PLACING:
            {
                if (IsAirborne())
                {
                    var p = Transform.Position;
                    _velocity.Y -= _gravity * dt;
                    float y = p.Y + _velocity.Y * dt;
                    if (y + _halfHeight <= VisibleHeight * _upperBoundary) _velocity.Y = 0;
                    Transform.Position = new Vector3(p.X, y, p.Z);
                }
                if (!IsAirborne())
                {
                    SetState(STATE_IDLE);
                    OnStickerPlaced?.Invoke(this);
                }
                FitCollider();
                break;
            }
            case STATE_IDLE:
                _animationTimer -= dt;
                if (_animationTimer <= 0)
                {
                    _animationTimer = Engine.Random.Range(_animationMinWait, _animationMaxWait);
                    PlayAnimation(sprite_name + sprite_animate);
                }
                break;
        }
    }

    private float VisibleHeight => _halfHeight * 2;

    /// <summary>The pointer in screen pixels measured from the bottom-left corner, as the depth formulas take it.</summary>
    private Vector2 TouchBottomUp()
    {
        var view = Engine.View;
        var p = Engine.Input.PointerScreen;
        return new Vector2(p.X, view.ScreenHeight - p.Y);
    }

    private bool IsAirborne() => _stickerType != FLOATING_STICKER && Transform.Position.Y + _halfHeight > VisibleHeight * _upperBoundary;

    public void MoveSticker()
    {
        PositionSticker();
        ScaleSticker();
        FitCollider();
        OnStickerMoved?.Invoke(this);
    }

    /// <summary>Lower stickers lie in front of higher ones; background stickers lie behind all.</summary>
    private void PositionSticker()
    {
        var p = Transform.Position;
        float depth = _stickerType == BACKGROUND_STICKER ? 1 : p.Y / VisibleHeight;
        Transform.Position = new Vector3(p.X, p.Y, depth);
    }

    private void ScaleSticker()
    {
        float s = _minimumStickerScale + _stickerScaleFactor;
        if (_stickerType != FLOATING_STICKER)
        {
            float a = TouchBottomUp().Y / Engine.View.ScreenHeight;
            if (a > _lowerBoundary)
            {
                s = _minimumStickerScale;
                if (a < _upperBoundary) s += _stickerScaleFactor - (a - _lowerBoundary) * _stickerScalingRatio;
            }
        }
        Transform.LocalScale = new Vector2(s, s);
    }

    public void ReleaseSticker()
    {
        if (Transform.Position.Y + _halfHeight < VisibleHeight * _lowerBoundary)
        {
            OnStickerRemoved?.Invoke(this);
            return;
        }
        SetState(STATE_PLACING);
        PositionSticker();
        FitCollider();
    }

    /// <summary>The collider covers the whole picture shown, whatever its pivot.</summary>
    private void FitCollider()
    {
        if (_sprite?.Sprite is not { } sprite || _collider == null) return;
        var box = SpriteBox.Local(sprite);
        _collider.Size = box.Size;
        _collider.Offset = box.Center;
    }

    public override void OnDestroyed()
    {
        if (_clipPlayer != null) _clipPlayer.Completed -= OnStickerClipCompleted;
        base.OnDestroyed();
        OnStickerPlaced = OnStickerRemoved = OnStickerMoved = OnStickerSelected = null;
    }
}
