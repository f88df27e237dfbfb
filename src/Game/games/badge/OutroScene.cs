using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;

/// <summary>
/// A game's closing scene: its animation plays, then (or on skip) the badge award scene opens at once with the
/// squirrel played and the game's id.
/// </summary>
public class OutroScene : KP_BaseScene
{
    protected int _gameId = 1;
    protected int _selection = 1;
    protected KP_Button? _skipBtn;

    public override void OnStart()
    {
        if (SCENE_CONFIG_OBJECT is { } config)
        {
            if (config.TryGetInt("skillLevel", out int level)) _selection = level;
            if (config.TryGetInt("gameId", out int id)) _gameId = id;
        }
        base.OnStart();
        _skipBtn = GameObject.Find("SkipBtn")?.GetComponent<KP_Button>();
        if (_skipBtn != null) _skipBtn.isActive = true;
    }

    public override void UpdateIntroComplete() => StartMenu();

    public void StartMenu()
    {
        var record = new KeyValueObject();
        record.SetKeyValue("skillLevel", _selection);
        record.SetKeyValue("gameId", _gameId);
        LoadScene(KP_Globals.SCENE_GAME_BADGE_AWARD, record, true);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType == KP_Button.MOUSE_UP && btn == _skipBtn) StartMenu();
    }

    public override void OnDestroyed()
    {
        _skipBtn = null;
        base.OnDestroyed();
    }
}
