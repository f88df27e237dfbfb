/*
 * Drives the characters and sounds of an intro from outside calls: an animation event names a
 * moment, and a small method here answers it by playing a sprite clip, a sound or both. OnStart
 * looks up the six clip players once, and the play methods share them until OnDestroyed lets them
 * go. The methods keep no record of which clip is running, so order and timing rest with the
 * caller. Squirrel reactions get their clip name from Leap, which takes the calm-motion setting
 * into account.
 */
using Engine.Animation;
using Kettlepod;
using Kettlepod.Settings;
using Kettlepod.Sound;

/// <summary>
/// The tree game's intro: Wuffle pops up behind a Christmas tree and opens a box of decorations while the five
/// squirrels cheer, to the intro flourish that leads into the game's music (the scene's music cue). The intro animation
/// calls these operations at its key frames.
/// </summary>
public class GlimmerfirIntro : IntroScene
{
    public const string MUSIC = SoundMix.GAME_MUSIC;
    public const string VO_PATH = "Localised/VO/Narrator/Glimmerfir/";
    public const string FX_PATH = "Audio/SFX/Games/Glimmerfir/";
    public const string VO_YAY = "Localised/VO/Squirrels/VO_yay";

    /// <summary>
    /// Null before OnStart, after OnDestroyed, and for a character whose lookup failed; hence the
    /// ?. at each use.
    /// </summary>
    private SpriteClipPlayer? _wuffleAnim, _fennickAnim, _zibboAnim, _mimsyAnim, _quillaAnim, _dovetAnim;

    public override void OnStart()
    {
        // The game id and the players are set before base.OnStart, so whatever the base start does
        // already finds them in place.
        _gameId = KP_Globals.GAME_ID_GLIMMERFIR;
        _wuffleAnim = Player("Wuffle");
        _fennickAnim = Player("Chars/Fennick");
        _zibboAnim = Player("Chars/Zibbo");
        _mimsyAnim = Player("Chars/Mimsy");
        _quillaAnim = Player("Chars/Quilla");
        _dovetAnim = Player("Chars/Dovet");
        base.OnStart();
    }

    /// <summary>
    /// A missing object and a missing component both end as null with one warning, so the intro
    /// runs on without that character.
    /// </summary>
    private SpriteClipPlayer? Player(string path)
    {
        var player = GameObject.Find(path)?.GetComponent<SpriteClipPlayer>();
        if (player == null) warn("no sprite clip player at " + path);
        return player;
    }

    private KP_SoundManager Sound => KP_SoundManager.Of(Engine);

    [AnimationEvent]
    public void PlayVO(string voname) => Sound.PlayVoice(_voiceLines[voname], 1f);

    [AnimationEvent]
    public void PlayFX(string soundname) => Sound.PlaySound(_effects[soundname], 1f, -1);

    /// <summary>
    /// Built from the path constants in the initialiser, so both exist before OnStart; events pass
    /// just a sound's name.
    /// </summary>
    private readonly SoundFolder _voiceLines = new(VO_PATH), _effects = new(FX_PATH);

    /// <summary>The squirrels' cheer: they leap (with calmer motion they smile instead); the cheer is heard either way.</summary>
    [AnimationEvent]
    public void SquirrelsLeap()
    {
        _quillaAnim?.Play(Leap("Quilla"));
        _zibboAnim?.Play(Leap("Zibbo"));
        _dovetAnim?.Play(Leap("Dovet"));
        _mimsyAnim?.Play(Leap("Mimsy"));
        _fennickAnim?.Play(Leap("Fennick"));
        // VO_YAY is a full path passed directly, because the cheer lies in the squirrels' folder
        // and not under VO_PATH.
        Sound.PlayVoice(VO_YAY, 1f);
    }

    /// <summary>A squirrel's leap clip, or its smile when the grown-ups asked for calmer motion.</summary>
    private string Leap(string squirrel) => squirrel + (KP_CalmMotion.Of(Engine).On ? "/smile" : "/leap");

    [AnimationEvent]
    public void SquirrelsSmile()
    {
        // Smiles whatever the motion setting, and without the cheer.
        _quillaAnim?.Play("Quilla/smile");
        _zibboAnim?.Play("Zibbo/smile");
        _dovetAnim?.Play("Dovet/smile");
        _mimsyAnim?.Play("Mimsy/smile");
        _fennickAnim?.Play("Fennick/smile");
    }

    [AnimationEvent]
    public void PlayQuillaIdle() => _quillaAnim?.Play("Quilla/idle");
    [AnimationEvent]
    public void PlayQuillaBlink() => _quillaAnim?.Play("Quilla/blink");
    public void PlayQuillaReaction() => _quillaAnim?.Play(Leap("Quilla"));
    [AnimationEvent]
    public void PlayFennickIdle() => _fennickAnim?.Play("Fennick/idle");
    [AnimationEvent]
    public void PlayFennickBlink() => _fennickAnim?.Play("Fennick/blink");
    public void PlayFennickReaction() => _fennickAnim?.Play(Leap("Fennick"));
    [AnimationEvent]
    public void PlayDovetIdle() => _dovetAnim?.Play("Dovet/idle");
    public void PlayDovetBlink() => _dovetAnim?.Play("Dovet/blink");
    [AnimationEvent]
    public void PlayDovetReaction() => _dovetAnim?.Play(Leap("Dovet"));
    [AnimationEvent]
    public void PlayZibboIdle() => _zibboAnim?.Play("Zibbo/idle");
    [AnimationEvent]
    public void PlayZibboBlink() => _zibboAnim?.Play("Zibbo/blink");
    [AnimationEvent]
    public void PlayZibboReaction() => _zibboAnim?.Play(Leap("Zibbo"));
    [AnimationEvent]
    public void PlayMimsyIdle() => _mimsyAnim?.Play("Mimsy/idle");
    [AnimationEvent]
    public void PlayMimsyBlink() => _mimsyAnim?.Play("Mimsy/blink");
    public void PlayMimsyReaction() => _mimsyAnim?.Play(Leap("Mimsy"));
    /// <summary>
    /// Wuffle's clip names carry no character prefix, unlike the squirrels' ("Idle" against
    /// "Quilla/idle").
    /// </summary>
    [AnimationEvent]
    public void PlayWuffleIdle() => _wuffleAnim?.Play("Idle");
    [AnimationEvent]
    public void PlayWuffleReveal() => _wuffleAnim?.Play("Reveal");
    [AnimationEvent]
    public void PlayWuffleOpen() => _wuffleAnim?.Play("Open");

    public override void OnDestroyed()
    {
        // With the players null, a late animation event plays no clip instead of reaching a
        // destroyed character.
        _wuffleAnim = _fennickAnim = _zibboAnim = _mimsyAnim = _quillaAnim = _dovetAnim = null;
        base.OnDestroyed();
    }
}
