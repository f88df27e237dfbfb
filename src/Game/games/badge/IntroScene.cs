using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Sound;

/// <summary>
/// A game's opening scene: its intro animation plays, and when it ends (or the skip button is pressed) the level
/// select scene opens at once with the game's id.
/// </summary>
public class IntroScene : KP_BaseScene
{
    protected int _gameId = 1;
    protected KP_Button? _skipBtn;

    public int GameId => _gameId;

    protected override MusicCue? SceneMusic => SoundMix.GameIntro;

    public override void OnStart()
    {
        if (SCENE_CONFIG_OBJECT is { } config && config.TryGetInt("gameId", out int id)) _gameId = id;
        base.OnStart();
        _skipBtn = GameObject.Find("SkipBtn")?.GetComponent<KP_Button>();
        if (_skipBtn != null) _skipBtn.isActive = true;
        log("IntroScene - gameid: " + _gameId);
    }

    public override void UpdateIntroComplete() => StartMenu();

    public void StartMenu() => LoadScene(KP_Globals.SCENE_GAME_LEVEL_SELECT, GameIdConfig(), true);

    private KeyValueObject GameIdConfig()
    {
        var config = new KeyValueObject();
        config.SetKeyValue("gameId", _gameId);
        return config;
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP || btn != _skipBtn) return;
        if (Engine.TryGetService<KP_SoundManager>(out var sound)) sound!.ClearVOQueue();
        LoadScene(KP_Globals.SCENE_GAME_LEVEL_SELECT, GameIdConfig(), true);
    }

    public override void OnDestroyed()
    {
        _skipBtn = null;
        base.OnDestroyed();
    }
}
