using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Kettlepod;
using Kettlepod.Awards;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

/// <summary>
/// The award gallery: for one game at a time, the five pictures the current child has made in it, one per
/// squirrel, as polaroids; a squirrel not played yet shows the blank picture with its shadow. It opens on the tree
/// game; "next" steps through the games that have scenes in this build (and is hidden while there is only one).
/// A small grown-ups' button, behind the gate, copies the child's pictures into the computer's pictures folder.
/// </summary>
public class AwardScene : KP_BaseScene
{
    public const string EXPORT_BTN = "ExportBtn";
    public const string MESSAGE_PREFAB = "Prefabs/KP_MessagePopup_Prefab";

    protected readonly List<GameObject> _pics = new();
    protected int _gameId = KP_Globals.GAME_ID_GLIMMERFIR;
    protected KP_TextField? _titleText;
    protected KP_Button? _nextBtn;
    protected KP_Button? _homeBtn;
    private readonly List<int> _games = new();
    private bool _gateForExport;

    /// <summary>Where the grown-ups' copies go; tests point it at a folder of their own.</summary>
    public string? PicturesFolder { get; set; }

    /// <summary>The result of the last copy for grown-ups, or null.</summary>
    public PictureExportResult? LastExport { get; private set; }

    public int GameId => _gameId;
    public IReadOnlyList<GameObject> Pictures => _pics;

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    public override void OnStart()
    {
        for (int g = 0; g < KP_Globals.SCENE_GAMES.Count; g++)
            if (Engine.Scenes.Exists(KP_Globals.SCENE_GAMES[g] + "Game")) _games.Add(g);
        if (SCENE_CONFIG_OBJECT is { } config && config.TryGetInt("gameId", out int asked) && _games.Contains(asked)) _gameId = asked;
        else if (!_games.Contains(_gameId) && _games.Count > 0) _gameId = _games[0];
        _titleText = GameObject.Find("Game/text/title")?.GetComponent<KP_TextField>();
        if (GameObject.Find("Game/Pictures") is { } pictures) _pics.AddRange(pictures.Children);
        else error("no Game/Pictures: there is nowhere to show the pictures");
        base.OnStart();
        _nextBtn = GameObject.Find("NextBtn")?.GetComponent<KP_Button>();
        _homeBtn = GameObject.Find("HomeBtn")?.GetComponent<KP_Button>();
        _nextBtn?.GameObject.SetActive(_games.Count > 1);
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the gallery");
        LoadGamePics(_gameId);
    }

    public override void Init()
    {
        base.Init();
        SetTitle();
    }

    private void SetTitle()
    {
        if (_titleText == null) return;
        string id = "title_" + Num(_gameId);
        _titleText.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/award_titles/text", id);
    }

    /// <summary>Shows game <paramref name="gid"/>: every polaroid blank first, then each saved picture as it loads.</summary>
    public void LoadGamePics(int gid)
    {
        _gameId = gid;
        SetTitle();
        resetTextures();
        var profiles = KP_UserProfileManager.Of(Engine);
        var profile = profiles.EnsureCurrentProfile("the gallery");
        string folder = profiles.GetProfileFolder(profile.profileId);
        for (int s = 0; s < 5 && s < _pics.Count; s++)
        {
            var award = _pics[s].GetComponent<AwardPic>();
            string name = "Pic_" + Num(gid) + "_" + Num(s);
            string path = folder + Num(profile.profileId) + "_" + name + ".png";
            if (File.Exists(path))
            {
                if (_pics[s].FindChild("PolaroidShadow")?.GetComponent<SpriteRenderer>() is { } shadow) shadow.Enabled = false;
            }
            else log("** Pic does not exist: " + path + ", str: " + name);
            award?.LoadDrawing(name);
        }
    }

    /// <summary>Every polaroid back to the blank picture, with its shadow.</summary>
    public void resetTextures()
    {
        var blank = GameObject.Find("Game/BlankPic")?.GetComponent<ContentPicture>()?.Texture;
        foreach (var pic in _pics)
        {
            if (pic.FindChild("PolaroidShadow")?.GetComponent<SpriteRenderer>() is { } shadow) shadow.Enabled = true;
            var texture = pic.FindChild("Pic")?.GetComponent<ContentPicture>()?.Texture;
            if (texture == null || blank == null) continue;
            texture.Replace(blank.ToImage());
        }
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case "NextBtn" when btn.GameObject.ActiveSelf && _games.Count > 0:
                int i = _games.IndexOf(_gameId);
                LoadGamePics(_games[(i + 1) % _games.Count]);
                break;
            case "HomeBtn" when btn.GameObject.ActiveSelf:
                LoadScene(KP_Globals.SCENE_MAIN_MENU, null, true);
                break;
            case KP_UIControls.BTN_PARENTS:
                _gateForExport = false;
                ShowPopup(KP_PopupTypes.GATING_POPUP, null);
                break;
            case EXPORT_BTN:
                _gateForExport = true;
                ShowPopup(KP_PopupTypes.GATING_POPUP, null);
                break;
        }
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        int type = _popupManager?.CurrentPopupType ?? -1;
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType != KP_PopupManager.GATING_SUCCESS || type != KP_PopupTypes.GATING_POPUP) return;
        if (_gateForExport) ExportForGrownUps();
        else LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
        _gateForExport = false;
    }

    /// <summary>Copies the child's pictures and says, in a small message, where they went (or why not).</summary>
    private void ExportForGrownUps()
    {
        var profile = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the gallery's copy");
        var result = new KP_PictureExport(Engine, PicturesFolder).ExportChild(profile.profileId);
        LastExport = result;
        string Copy(string id) => KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/award_export/text", id);
        string kind = !result.Succeeded ? "failed" : result.Written.Count == 0 ? "none" : "done";
        string body = Copy(kind + "_body")
            .Replace("{count}", Num(result.Written.Count), StringComparison.Ordinal)
            .Replace("{folder}", result.Folder, StringComparison.Ordinal)
            .Replace("{problem}", result.Problems.FirstOrDefault() ?? "", StringComparison.Ordinal);
        ShowPopup(KP_PopupTypes.MESSAGE_POPUP, new KP_PopupVO(KP_PopupTypes.MESSAGE_POPUP, MESSAGE_PREFAB, Copy(kind + "_title"), body));
    }

    public override void StartLoadingNextScene()
    {
        KP_SoundManager.Of(Engine).ClearVOQueue();
        base.StartLoadingNextScene();
    }

    public override void OnDestroyed()
    {
        foreach (var p in _pics)
            if (!p.IsDestroyed) Engine.Destroy(p);
        _pics.Clear();
        _titleText = null;
        _nextBtn = _homeBtn = null;
        base.OnDestroyed();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

namespace Kettlepod.Awards
{
    /// <summary>One polaroid of the gallery: loads a saved picture of the current child into its "Pic".</summary>
    public class AwardPic : KP_Base
    {
        public void LoadDrawing(string fname)
        {
            var profiles = KP_UserProfileManager.Of(Engine);
            var profile = profiles.EnsureCurrentProfile("a gallery picture");
            string name = profile.profileId.ToString(CultureInfo.InvariantCulture) + "_" + fname;
            log(profiles.GetProfileFolder(profile.profileId) + name + ".png");
            var texture = GameObject.FindChild("Pic")?.GetComponent<ContentPicture>()?.Texture;
            if (texture == null)
            {
                warn("no picture texture on " + GameObject.Name + "/Pic");
                return;
            }
            StartCoroutine(KP_TextureLoader.LoadTexture(Engine, name, texture));
        }
    }
}
