using System.Globalization;
using System.Text;
using Engine.Graphics;
using Engine.Platform;
using Kettlepod.Games.Common.VO;

namespace Kettlepod.User;

/// <summary>
/// One child's profile in slot 1 to 3. An empty <see cref="name"/> means the slot is free. Every load makes a new
/// object; scenes keep references to the current one and change it in place.
/// </summary>
public sealed class KP_ProfileVO
{
    public const string AVATAR_CUSTOM = "custom";
    public const int CUSTOM_PIC_WIDTH = 100, CUSTOM_PIC_HEIGHT = 120;

    private readonly int _profileId;
    private string _name;
    private string _avatarId;
    private string _collectedStickers;
    private Texture? _customProfilePic;
    private readonly GameDataVO[] _gameData;
    private readonly string? _photoPath;

    /// <param name="photoPath">the slot's photo file, read at once when <paramref name="avatarId"/> is "custom"</param>
    public KP_ProfileVO(int profileId, string name, string avatarId, string collectedStickers, GameDataVO[] gameData,
        string? photoPath = null)
    {
        _profileId = profileId;
        _name = name ?? "";
        _avatarId = avatarId ?? "";
        _collectedStickers = collectedStickers ?? "";
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _photoPath = photoPath;
        if (_avatarId == AVATAR_CUSTOM) PhotoProblem = LoadCustomProfilePicture();
    }

    public int profileId => _profileId;
    public string name { get => _name; set => _name = value ?? ""; }
    public string avatarId { get => _avatarId; set => _avatarId = value ?? ""; }
    public string collectedStickers { get => _collectedStickers; set => _collectedStickers = value ?? ""; }
    public Texture? customProfilePic => _customProfilePic;

    /// <summary>One record per row of the games table; the records are changed in place, the array never.</summary>
    public GameDataVO[] gameData => _gameData;

    /// <summary>Why the photo could not be shown at construction, or null.</summary>
    internal string? PhotoProblem { get; }

    /// <summary>
    /// Decodes the slot's photo into a new texture (which takes the picture's own size). Returns null when it
    /// worked, otherwise why not; the picture then stays absent.
    /// </summary>
    public string? LoadCustomProfilePicture()
    {
        _customProfilePic = null;
        if (_photoPath == null) return "no photo file is known for this profile";
        byte[] bytes;
        try { bytes = DataFile.ReadAllBytes(_photoPath, DataFile.PictureLimit); }
        catch (FileNotFoundException) { return "the photo " + _photoPath + " is missing"; }
        catch (DirectoryNotFoundException) { return "the photo " + _photoPath + " is missing"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "cannot read " + _photoPath + ": " + ex.Message; }
        var texture = new Texture(CUSTOM_PIC_WIDTH, CUSTOM_PIC_HEIGHT);
        try { texture.LoadPng(bytes); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            texture.Dispose();
            return "the photo " + _photoPath + " is not a readable PNG: " + ex.Message;
        }
        _customProfilePic = texture;
        return null;
    }

    /// <summary>Empties the profile: no name, picture or stickers, every game as never played.</summary>
    public void Reset()
    {
        _name = "";
        _avatarId = "";
        _collectedStickers = "";
        _customProfilePic = null;
        foreach (var g in _gameData) g?.Reset();
    }

    /// <summary>The whole profile file's text (stored as UTF-16 little-endian, see <see cref="KP_ProfileXml"/>).</summary>
    public string ToXML()
    {
        var sb = new StringBuilder(1024);
        sb.Append("<userprofile profileId='").Append(_profileId.ToString(CultureInfo.InvariantCulture));
        sb.Append("' name='"); KP_ProfileXml.AppendAttribute(sb, _name);
        sb.Append("' avatarId='"); KP_ProfileXml.AppendAttribute(sb, _avatarId);
        sb.Append("' collectedStickers='"); KP_ProfileXml.AppendAttribute(sb, _collectedStickers);
        sb.Append("'>");
        sb.Append("\n\t<games>");
        foreach (var g in _gameData) g?.AppendXml(sb);
        sb.Append("\n\t</games>");
        sb.Append("\n</userprofile>");
        return sb.ToString();
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("profileId: ").Append(_profileId.ToString(CultureInfo.InvariantCulture))
          .Append(", name: ").Append(_name)
          .Append(", avatarId: ").Append(_avatarId)
          .Append(", collectedStickers: ").Append(_collectedStickers);
        foreach (var g in _gameData) sb.Append(", ").Append(g);
        return sb.ToString();
    }
}
