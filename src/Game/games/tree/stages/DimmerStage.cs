using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Settings;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 7: the tree's lights are on; the child holds the dimmer dial until the room is dark and the tree shines,
/// and Wuffle smiles.
/// </summary>
internal sealed class DimmerStage : TreeStage
{
    // Wuffle's mouth and eyes are figures that play a clip for each state they are put in.
    private const string FACE_SMILE = "stateSmile", FACE_SHOCK = "stateShock", EYES_BLINK = "stateBlink";

    private GameObject? _lightButton;
    private Animator? _sceneLitAnimator;
    private float _lightPercent = 1;
    private float _light1Value, _light2Value;
    private int _dialState = 11;
    private bool _switchedOn;

    public DimmerStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>How much of the room's light is left, 1 to 0.</summary>
    public float LightPercent => _lightPercent;

    public override void FindObjects()
    {
        _lightButton = Game.Need("Game/SceneLit/ButtonHolder/Sprite");
        _sceneLitAnimator = Game.Need("Game/SceneLit")?.GetComponent<Animator>();
    }

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_oh");
        Game.ShowTick(false);
        _sceneLitAnimator?.Play(Calm.StateFor(_sceneLitAnimator, "TurnOn"));
    }

    public override void Frame()
    {
        if (!_switchedOn) SwitchOn();
        var p = Engine.Input.PointerWorld;
        if (_lightButton?.GetComponent<Collider>() is { } dimmer && dimmer.OverlapPoint(p) && Game.MouseDown && _lightPercent > 0)
        {
            _lightPercent = MathF.Max(0, _lightPercent - Engine.Time.Delta * Calm.DimmerSpeed);
            SetRoomLight("Game/SceneLit/Lights/Light1", _light1Value * _lightPercent);
            SetRoomLight("Game/SceneLit/Lights/Light2", _light2Value * _lightPercent);
            if (_lightPercent <= 0)
            {
                Find("Game/Wuffle/Lit")?.SetActive(false);
                FaceInRoomLight(false);
                Face?.SetState(FACE_SMILE);
                Eyes?.SetState(EYES_BLINK);
                Game.PlaySfx("SndChime");
                TurnDial();
                Game.NextScene();
                return;
            }
        }
        TurnDial();
    }

    public override void IdlePrompt()
    {
        Game.PromptVO(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_button");
        Find("Game/SceneLit/ButtonHolder")?.GetComponent<Animator>()?.Play("Pulse");
        Game.NextIdlePrompt(1);
    }

    /// <summary>
    /// The tree lights come on once, on the stage's first frame: the room's lights are measured before the dial
    /// dims them, the strung bulbs light up, Wuffle is amazed.
    /// </summary>
    private void SwitchOn()
    {
        _switchedOn = true;
        Game.PlaySfx("SndTwinkle");
        Game.PlaySfx("SndSparkle");
        _sceneLitAnimator?.Play(Calm.StateFor(_sceneLitAnimator, "TurnOn"));
        Game.error("TURNED ON");
        _light1Value = RoomLightAlpha("Game/SceneLit/Lights/Light1");
        _light2Value = RoomLightAlpha("Game/SceneLit/Lights/Light2");
        Face?.SetState(FACE_SHOCK);
        Eyes?.SetState(EYES_BLINK);
        Find("Game/Wuffle/Lit")?.SetActive(true);
        FaceInRoomLight(true);
        Game.Lights.SwitchOn();
    }

    private void TurnDial()
    {
        if (Find("Game/SceneLit/ButtonHolder/Sprite/Dial") is { } dial) dial.Transform.LocalRotation = 180 - _lightPercent * 180;
        if (Find("Game/Background/Shadow") is { } shadow) shadow.Transform.LocalScale = new Vector2((1 - _lightPercent) * 0.2f + 1, 1);
        int s = (int)(_lightPercent * 10);
        if (s == _dialState) return;
        _dialState = s;
        Game.PlaySfx("SndPlace");
    }

    /// <summary>
    /// The eyes and mouth are drawn in Wuffle's own colours; in the dark room they take the body's cool evening cast,
    /// so his eyelids do not flash warm patches when he blinks.
    /// </summary>
    public static readonly Color DarkRoomCast = Color.FromBytes(191, 200, 213);

    private void FaceInRoomLight(bool lit)
    {
        foreach (var part in new[] { "Game/Wuffle/Eyes", "Game/Wuffle/Mouth" })
            if (Find(part)?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = lit ? Color.White : DarkRoomCast;
    }

    private float RoomLightAlpha(string path) => Find(path)?.GetComponent<SpriteRenderer>()?.Color.A ?? 0;

    private void SetRoomLight(string path, float alpha)
    {
        if (Find(path)?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color.WithAlpha(alpha);
    }

    private KP_CalmMotion Calm => KP_CalmMotion.Of(Engine);

    private AnimatedSprite? Face => Find("Game/Wuffle/Mouth")?.GetComponent<AnimatedSprite>();
    private AnimatedSprite? Eyes => Find("Game/Wuffle/Eyes")?.GetComponent<AnimatedSprite>();
}
