using System.Globalization;
using System.Numerics;
using Engine.Core;
using Kettlepod.Data;
using Kettlepod.Scenes;
using Kettlepod.User;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Carrying on an unfinished tree: from the tinsel stage on, the tree is kept in the child's profile slot at every
/// stage change, when a grown-up opens the gate, and every few seconds while something changed; a scene opened
/// with "resume" = 1 rebuilds the kept tree and goes on at its stage. A finished tree, or one started afresh,
/// leaves nothing behind.
/// </summary>
public partial class GlimmerfirGameScene1
{
    /// <summary>How often, at most, a changing tree is kept while the child plays (engine seconds).</summary>
    public const float RESUME_SAVE_SECONDS = 3f;

    /// <summary>The scene parameter that asks to carry on the slot's unfinished tree.</summary>
    public const string RESUME_PARAMETER = "resume";

    /// <summary>A kept tree is put back: its effects and praise stay quiet.</summary>
    private bool _restoring;
    private float _resumeCountdown = RESUME_SAVE_SECONDS;
    private (long Stamps, int Hung, int Strung, int Undone) _resumeSeen;
    private int _undoneCount; // what undo took back changes the tree too
    private int _resumeSlot = -1;
    /// <summary>The tree as last seen on the screen, full size: kept again with every record until a newer one is taken.</summary>
    private Engine.Graphics.Image? _treePicture;
    /// <summary>A record waiting for the end of the frame, when the picture of the tree is whole on the screen.</summary>
    private TreeResumeRecord? _waitingForPicture;
    /// <summary>The last record went without a new picture (a popup covered the tree): the next look takes one.</summary>
    private bool _pictureOwed;
    private double _sceneShownAt;
    /// <summary>The tinsel as last copied for a record, and what it was copied from.</summary>
    private (TinselOrigin From, Engine.Graphics.Image Copy)? _tinselCopy;

    /// <summary>The scene fades in first: a picture of the tree taken sooner would be dim.</summary>
    private const float PICTURE_AFTER_SECONDS = 1.5f;

    private TreeResumeStore Resumes => TreeResumeStore.Of(Engine);

    private int ResumeSlot => _resumeSlot >= 0 ? _resumeSlot
        : _resumeSlot = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the tree game").profileId;

    /// <summary>
    /// With "resume" = 1 the slot's unfinished tree is rebuilt and the play goes on at its stage (true); without it
    /// any unfinished tree is given up, as the child starts afresh. Also false when there is nothing to carry on.
    /// </summary>
    private bool CarryOnIfAsked(KeyValueObject? parameters)
    {
        bool asked = parameters != null && parameters.TryGetInt(RESUME_PARAMETER, out int resume) && resume == 1;
        if (!asked)
        {
            if (Resumes.Has(ResumeSlot)) Resumes.Discard(ResumeSlot);
            return false;
        }
        var record = Resumes.Load(ResumeSlot);
        if (record == null)
        {
            warn("there is no unfinished tree to carry on in slot " + ResumeSlot + "; starting afresh");
            return false;
        }
        CarryOn(record);
        return true;
    }

    /// <summary>Rebuilds a kept tree — its tree, tinsel, decorations, angel and lights — and enters its stage.</summary>
    internal void CarryOn(TreeResumeRecord record)
    {
        _restoring = true;
        try
        {
            _selection = record.Squirrel;
            _gameId = record.GameId;
            _treeChoice.SetDecoratingTree(record.Tree);
            if (_playerTree == null) return;
            var target = _drawingTree?.texture;
            if (record.Tinsel is { } tinsel && target != null)
            {
                if (tinsel.Width == target.Width && tinsel.Height == target.Height)
                {
                    tinsel.Pixels.CopyTo(target.Pixels);
                    target.MarkAllDirty();
                }
                else warn($"the kept tinsel is {tinsel.Width}x{tinsel.Height}, the drawing area {target.Width}x{target.Height}; the tree carries on unpainted");
            }
            foreach (var d in record.Decorations)
            {
                var item = _strip.CreateNewDragItem(d.Sprite, d.Type);
                item.Transform.Position = new Vector3(d.At, 0);
                _decorate.PlaceItem(item);
            }
            foreach (var bulb in record.Bulbs) _lights.RestoreBulb(bulb);
            Resumes.LetGo(_treePicture);
            _treePicture = record.Picture; // the tree comes back as it was pictured
            // Past the dimmer the room is made dark again by the child: the lights come on then.
            int stage = Math.Min(record.Stage, GSCENE_LIT);
            if (stage > GSCENE_LIGHTS) _lights.ShowAngelOnTree();
            _restoring = false;
            SetScene(stage);
        }
        finally { _restoring = false; }
    }

    /// <summary>The tree as it is now, copied so that it can be written while the play goes on; none before the tinsel stage.</summary>
    internal TreeResumeRecord? ResumeSnapshot()
    {
        if (_playerTree == null || _gameScene < GSCENE_TINSEL || _gameScene > GSCENE_END) return null;
        var decorations = new List<ResumeDecoration>();
        foreach (var d in _decorate.Hung)
        {
            if (d.IsDestroyed) continue;
            var data = d.GetComponent<KP_CarouselDataItem>();
            int type = data?.data switch
            {
                int i => i,
                string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) => parsed,
                _ => -1,
            };
            var at = d.Transform.Position;
            decorations.Add(new ResumeDecoration(data?.objectRef ?? "", type, new Vector2(at.X, at.Y)));
        }
        var tinsel = _drawingTree?.texture;
        return new TreeResumeRecord
        {
            Stage = _gameScene,
            Tree = _playerTree.Name,
            Squirrel = _selection,
            GameId = _gameId,
            Decorations = decorations,
            Bulbs = _lights.Strung.Where(b => !b.IsDestroyed).Select(LightsStage.Describe).ToList(),
            Tinsel = tinsel == null ? null : TinselCopy(tinsel),
            TinselFrom = tinsel == null ? null : TinselOrigin.Of(tinsel),
        };
    }

    /// <summary>
    /// A copy of the painted tinsel. While the texture has not changed since the last copy (every keep after the
    /// tinsel stage, and keeps between strokes), that copy is handed out again, so it is shared by several records
    /// and must never be written to while any of them may still be saved.
    /// </summary>
    private Engine.Graphics.Image TinselCopy(Engine.Graphics.Texture texture)
    {
        var from = TinselOrigin.Of(texture);
        if (_tinselCopy is { } last && last.From == from) return last.Copy;
        // The copy goes into one of the store's buffers, which lends it out again only once neither this scene
        // (until its next copy) nor a save still on its way needs it.
        var copy = Resumes.Lend(texture.Width, texture.Height);
        texture.Pixels.CopyTo(copy.Pixels);
        Resumes.LetGo(_tinselCopy?.Copy);
        _tinselCopy = (from, copy);
        return copy;
    }

    /// <summary>
    /// Keeps the tree now (written off the main thread). With it goes a picture of the tree read from the screen at
    /// the end of this frame, unless the tree cannot be seen well just now (a popup over it, the scene still fading
    /// in): then the last picture goes with it and a new one is taken at the next look.
    /// </summary>
    private void KeepForCarryingOn()
    {
        if (_leaving || _restoring || ResumeSnapshot() is not { } record) return;
        _resumeSeen = ResumeSignature();
        _resumeCountdown = RESUME_SAVE_SECONDS;
        bool treeInView = !_userPausedGame && _popupManager?.CurrentPopupObject == null
                          && Engine.Time.SinceStart - _sceneShownAt >= PICTURE_AFTER_SECONDS;
        _pictureOwed = !treeInView;
        if (!treeInView)
        {
            Resumes.Save(ResumeSlot, record.WithPicture(_treePicture));
            return;
        }
        bool routineWaiting = _waitingForPicture != null;
        _waitingForPicture = record;
        if (!routineWaiting) StartCoroutine(KeepWithPictureAtEndOfFrame());
    }

    private System.Collections.IEnumerator KeepWithPictureAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_waitingForPicture is not { } record) yield break;
        _waitingForPicture = null;
        // Read into one of the store's buffers, which goes round again once neither the scene nor a save needs it.
        var (x, y, width, height) = ScreenPixelsOf(PHOTO_AREA);
        var shot = Resumes.Lend(Math.Max(0, width), Math.Max(0, height));
        Engine.Platform.Renderer.ReadPixels(x, y, shot);
        Resumes.LetGo(_treePicture);
        _treePicture = shot;
        Resumes.Save(ResumeSlot, record.WithPicture(_treePicture));
    }

    /// <summary>
    /// The scene goes before the frame's end: a record still waiting for its picture is kept with the last one, and
    /// the copies the scene kept are let go.
    /// </summary>
    private void KeepWaitingRecord()
    {
        if (_waitingForPicture is { } record)
        {
            _waitingForPicture = null;
            Resumes.Save(ResumeSlot, record.WithPicture(_treePicture));
        }
        // The scene keeps no copy any more: the store's buffers serve the next play (once its saves are written).
        Resumes.LetGo(_treePicture);
        Resumes.LetGo(_tinselCopy?.Copy);
        _treePicture = null;
        _tinselCopy = null;
    }

    /// <summary>Every few seconds, the tree is kept again if the child changed it.</summary>
    private void KeepForCarryingOnNowAndThen()
    {
        if (_gameScene < GSCENE_TINSEL) return;
        _resumeCountdown -= Engine.Time.Delta;
        if (_resumeCountdown > 0) return;
        _resumeCountdown = RESUME_SAVE_SECONDS;
        if (ResumeSignature() != _resumeSeen || _pictureOwed) KeepForCarryingOn();
    }

    private (long, int, int, int) ResumeSignature() => (_drawingTree?.StampsPainted ?? 0, _decorate.Hung.Count, _lights.Strung.Count, _undoneCount);

    private void DiscardCarryOn()
    {
        _waitingForPicture = null;
        Resumes.Discard(ResumeSlot);
    }
}
