using System.Numerics;
using Engine.Content;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Games.Common;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>"Help": each game's how-to-play view, one page at a time, with previous and next buttons that wrap around.</summary>
public class KP_HelpScene : KP_BaseScene
{
    public const string BTN_PREV = "prev_btn";
    public const string BTN_NEXT = "next_btn";

    /// <summary>One row per help page: the game's id and the resource path of its help view.</summary>
    public static readonly IReadOnlyList<(string GameId, string Path)> HELP_PREFABS = new[]
    {
        ("6", "Games/Glimmerfir/Glimmerfir_GameHelp_Prefab"),
    };

    private int _index = -1;
    private GameObject? _helpView;
    protected KP_TextField? _title;

    public int Index => _index;
    public GameObject? HelpView => _helpView;
    public int CharacterPicture { get; private set; }

    protected override bool KeepsSceneSetAside => true;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK);
        _title = KP_GrownUpsPages.Part(this, "text/title")?.GetComponent<KP_TextField>();
        CharacterPicture = KP_GrownUpsPages.ChooseCharacter(this);
    }

    public override void Init()
    {
        base.Init();
        ShowNext();
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        if (Engine.TryGetService<KP_SoundManager>(out var sound)) { sound!.ClearVOQueue(); sound.StopAllVO(); }
        if (btn.GameObject.Name == BTN_PREV) ShowPrevious();
        else if (btn.GameObject.Name == BTN_NEXT) ShowNext();
    }

    public void ShowNext() => ShowPage(_index + 1 >= HELP_PREFABS.Count ? 0 : _index + 1);

    public void ShowPrevious() => ShowPage(_index - 1 < 0 ? HELP_PREFABS.Count - 1 : _index - 1);

    private void ShowPage(int index)
    {
        _index = index;
        var (id, path) = HELP_PREFABS[index];
        var titleId = "title_" + id;
        if (_title != null) _title.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/help/text", titleId);
        if (_helpView is { IsDestroyed: false }) Engine.Destroy(_helpView);
        _helpView = null;
        var holder = KP_GrownUpsPages.Part(this, "help_holder");
        if (holder == null) { warn("no help_holder"); return; }
        var view = Engine.Instantiate(path, holder);
        view.Transform.LocalPosition = Vector3.Zero;
        view.Transform.LocalScale = Vector2.One;
        // Here the help view is a page of the screen, not a popup over it: the arrows and the back button stay touchable.
        Engine.Touch.EndModal(view);
        view.Find("bg_trans_60pc")?.SetActive(false);
        if (view.Find("panel/close_btn") is { } close) close.Transform.LocalScale = Vector2.Zero;
        if (view.GetComponent<Help>() is { } help)
        {
            help.skipIntro = true;
            StartCoroutine(SettleSkippedIntro(help));
        }
        _helpView = view;
    }

    /// <summary>
    /// A skipped intro ends at once, but the intro's first pose (the panel at half size) would stay: the panel is
    /// put at its full size as soon as the view has left its intro.
    /// </summary>
    private System.Collections.IEnumerator SettleSkippedIntro(Help help)
    {
        // Its start plays the intro; its set-up, 0.01 s later, ends it.
        yield return new WaitUntil(() => help.IsDestroyed || (help.IsStarted && help.State() != KP_BaseView.STATE_INTRO));
        if (help.IsDestroyed) yield break;
        if (help.GameObject.Find("panel") is { } panel) panel.Transform.LocalScale = Vector2.One;
    }

    public override void OnDestroyed()
    {
        if (_helpView is { IsDestroyed: false }) Engine.Destroy(_helpView);
        _helpView = null;
        _title = null;
        base.OnDestroyed();
    }
}
