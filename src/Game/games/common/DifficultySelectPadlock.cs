using Engine.Animation;
using Kettlepod.Base;

namespace Kettlepod.Games.Common;

/// <summary>The lock on a level just reached: its "Unlock" animation plays the padlock's clip and then reports the outro complete.</summary>
public class DifficultySelectPadlock : KP_BaseView
{
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_UNLOCK = "Unlock";

    protected SpriteClipPlayer? _padlockAnim;

    public override void OnStart()
    {
        _animationStates = new List<string> { ANIM_IDLE, ANIM_UNLOCK };
        _padlockAnim = GameObject.FindChild("padlock")?.GetComponent<SpriteClipPlayer>();
        base.OnStart();
    }

    public void Unlock()
    {
        // Without the animation nothing would ever report the end, and the level would stay behind its lock.
        if (_animationController?.CanPlayAnimation(ANIM_UNLOCK) == true) _animationController.PlayAnimation(ANIM_UNLOCK);
        else UnlockAnimComplete();
    }

    /// <summary>Called by the "Unlock" animation.</summary>
    public void PlayUnlockAnim() => _padlockAnim?.Play("unlock");

    /// <summary>Called by the "Unlock" animation at its end.</summary>
    public void UnlockAnimComplete() => OutroComplete();

    public override void OnDestroyed()
    {
        _padlockAnim = null;
        base.OnDestroyed();
    }
}
