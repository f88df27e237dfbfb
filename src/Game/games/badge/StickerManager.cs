using System.Globalization;
using System.Text;
using System.Xml;
using Engine.Core;
using Kettlepod.Data;
using Kettlepod.User;

namespace Kettlepod.Stickers;

/// <summary>One sticker of the catalogue; the catalogue's own record, so changing it changes the catalogue.</summary>
public sealed class StickerDataVO
{
    public const int BACKGROUND_STICKER = 0, NORMAL_STICKER = 1, FLOATING_STICKER = 2;

    private readonly int _id;
    private readonly string _name;
    private readonly string _anim;
    private bool _collected;
    private bool _enabled;
    private readonly int _type;

    public StickerDataVO(int id, string name, string anim, bool collected, bool enabled, int type = NORMAL_STICKER)
    {
        _id = id;
        _name = name ?? "";
        _anim = anim ?? "";
        _collected = collected;
        _enabled = enabled;
        _type = type;
    }

    public int id => _id;
    public string name => _name;
    /// <summary>The sticker's animation name.</summary>
    public string anim => _anim;
    public bool collected { get => _collected; set => _collected = value; }
    /// <summary>Available to the child.</summary>
    public bool enabled { get => _enabled; set => _enabled = value; }
    public int type => _type;

    public override string ToString() =>
        "id: " + Num(_id) + ", name: " + _name + ", anim: " + _anim + ", collected: " + Bool(_collected)
        + ", enabled: " + Bool(_enabled) + ", type: " + Num(_type);

    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    internal static string Bool(bool b) => b ? "True" : "False";
}

/// <summary>One background of the catalogue, with the band of the picture stickers may go in and their scale range.</summary>
public sealed class BackgroundDataVO
{
    private readonly int _id;
    private readonly string _name;
    private bool _enabled;
    private readonly float _regionTop, _regionBottom, _scaleMax, _scaleMin;

    public BackgroundDataVO(int id, string name, bool enabled, float regionTop, float regionBottom, float scaleMax, float scaleMin)
    {
        _id = id;
        _name = name ?? "";
        _enabled = enabled;
        _regionTop = regionTop;
        _regionBottom = regionBottom;
        _scaleMax = scaleMax;
        _scaleMin = scaleMin;
    }

    public int id => _id;
    public string name => _name;
    public bool enabled { get => _enabled; set => _enabled = value; }
    public float regionTop => _regionTop;
    public float regionBottom => _regionBottom;
    public float scaleMax => _scaleMax;
    public float scaleMin => _scaleMin;

    public override string ToString() =>
        "id: " + StickerDataVO.Num(_id) + ", name: " + _name + ", enabled: " + StickerDataVO.Bool(_enabled)
        + ", regionTop: " + F(_regionTop) + ", regionBottom: " + F(_regionBottom)
        + ", scaleMax: " + F(_scaleMax) + ", scaleMin: " + F(_scaleMin);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A catalogue entry the document describes in a way the reader cannot take; the catalogue skips it.</summary>
public sealed record StickerContentProblem(string Where, string What)
{
    public override string ToString() => Where + ": " + What;
}

/// <summary>
/// The catalogue of the stickers and backgrounds the configuration document offers ("config/stickers/sticker",
/// "config/backgrounds/background", grouped by "config/packs/pack"), with whether the current child has collected
/// each sticker and whether it is available. Every pack is open to the child, so every sticker a pack lists is
/// available. The profile store rebuilds it (<see cref="Reset"/>) at every profile load and deletion and marks the
/// loaded child's stickers in it, so its collected flags always describe the profile last loaded.
/// <para>
/// One per engine (<see cref="Of"/>), made from the engine's configuration document on first use. Entries the
/// reader cannot take (an id that is not a whole number, a region without two numbers, a pack naming a sticker
/// that does not exist) are skipped with a log line naming the element, and listed in <see cref="Problems"/>.
/// </para>
/// </summary>
public sealed class StickerManager : KP_IStickerCatalogue
{
    private const string LOG_PREFIX = "[Kettlepod.Stickers.StickerManager] ";

    private readonly GameEngine _engine;
    private readonly Func<KP_XML_Parser> _document;
    private StickerDataVO[] _allStickers = Array.Empty<StickerDataVO>();
    private BackgroundDataVO[] _allBackgrounds = Array.Empty<BackgroundDataVO>();
    private readonly List<StickerContentProblem> _problems = new();

    /// <param name="document">the configuration document, read again at every <see cref="Reset"/></param>
    public StickerManager(GameEngine engine, Func<KP_XML_Parser> document)
    {
        _engine = engine;
        _document = document;
        Build();
    }

    /// <summary>The engine's catalogue, made from its configuration document on first use.</summary>
    public static StickerManager Of(GameEngine engine) =>
        engine.Service(static engine => new StickerManager(engine, () => KP_GlobalState.Of(engine).CONFIG_XML));

    /// <summary>What the last build skipped, with where.</summary>
    public IReadOnlyList<StickerContentProblem> Problems => _problems;

    /// <summary>A new catalogue from the document: collected and enabled flags as it gives them, plus every pack's stickers enabled.</summary>
    public void Reset() => Build();

    private void Build()
    {
        _problems.Clear();
        var config = _document();
        var stickers = new List<StickerDataVO>();
        foreach (var node in config.GetNodeList("config/stickers/sticker"))
        {
            string where = Where(node, "sticker");
            if (!TryInt(config.GetNodeAttribute(node, "id"), out int id)) { Problem(where, "\"id\" is not a whole number"); continue; }
            string? typeText = config.GetNodeAttribute(node, "type");
            int type = StickerDataVO.NORMAL_STICKER;
            if (typeText != null && !TryInt(typeText, out type)) { Problem(where, "\"type\" is not a whole number"); continue; }
            stickers.Add(new StickerDataVO(id, node.InnerText.Trim(), config.GetNodeAttribute(node, "anim") ?? "",
                config.GetNodeAttribute(node, "collected") == "true", config.GetNodeAttribute(node, "enabled") == "true", type));
        }
        _allStickers = stickers.ToArray();

        var backgrounds = new List<BackgroundDataVO>();
        foreach (var node in config.GetNodeList("config/backgrounds/background"))
        {
            string where = Where(node, "background");
            if (!TryInt(config.GetNodeAttribute(node, "id"), out int id)) { Problem(where, "\"id\" is not a whole number"); continue; }
            if (!TryPair(config.GetNodeAttribute(node, "regions"), out float bottom, out float top)) { Problem(where, "\"regions\" is not two numbers \"bottom,top\""); continue; }
            if (!TryPair(config.GetNodeAttribute(node, "scale"), out float min, out float max)) { Problem(where, "\"scale\" is not two numbers \"min,max\""); continue; }
            backgrounds.Add(new BackgroundDataVO(id, node.InnerText.Trim(), config.GetNodeAttribute(node, "enabled") == "true", top, bottom, max, min));
        }
        _allBackgrounds = backgrounds.ToArray();

        int packs = GetNumPacks();
        for (int p = 0; p < packs; p++) UnlockPack(p);
    }

    // ---------------------------------------------------------------- stickers

    public StickerDataVO? GetSticker(int id) => Array.Find(_allStickers, s => s.id == id);

    /// <summary>Puts the record in the place of the first sticker with its id; a record of an id the catalogue lacks changes nothing.</summary>
    public void UpdateSticker(StickerDataVO sticker)
    {
        ArgumentNullException.ThrowIfNull(sticker);
        int i = Array.FindIndex(_allStickers, s => s.id == sticker.id);
        if (i >= 0) _allStickers[i] = sticker;
    }

    /// <summary>
    /// Marks the sticker collected and available, and saves the current child's collected list (the ids of
    /// <see cref="GetUnlockedStickers"/>, joined by ","). False, with nothing changed, for an id the catalogue lacks.
    /// </summary>
    public bool CollectSticker(int id)
    {
        var sticker = GetSticker(id);
        if (sticker == null)
        {
            Warn("there is no sticker " + StickerDataVO.Num(id) + " to collect");
            return false;
        }
        sticker.collected = true;
        sticker.enabled = true;
        string list = string.Join(",", GetUnlockedStickers().Select(s => StickerDataVO.Num(s.id)));
        var profiles = KP_UserProfileManager.Of(_engine);
        if (profiles.CurrentProfile is { } profile)
        {
            profile.collectedStickers = list;
            profiles.SaveProfileData(profile);
        }
        return true;
    }

    public List<StickerDataVO> GetUnlockedStickers() => _allStickers.Where(s => s.collected && s.enabled).ToList();

    /// <summary>The stickers not collected that are available, or every sticker not collected when <paramref name="includeDisabledStickers"/>.</summary>
    public List<StickerDataVO> GetLockedStickers(bool includeDisabledStickers) =>
        _allStickers.Where(s => !s.collected && (includeDisabledStickers || s.enabled)).ToList();

    public StickerDataVO[] GetAllStickers() => GetUnlockedStickers().Concat(GetLockedStickers(true)).ToArray();

    public List<StickerDataVO> GetEnabledStickers() => _allStickers.Where(s => s.enabled).ToList();

    public List<StickerDataVO> GetDisbledStickers() => _allStickers.Where(s => !s.enabled).ToList();

    // ---------------------------------------------------------------- packs

    public int GetNumPacks() => _document().GetNodeList("config/packs/pack").Count;

    /// <summary>Makes every sticker of the first pack with this id available; an id no pack has changes nothing.</summary>
    public void UnlockPack(int packId)
    {
        var config = _document();
        var pack = config.GetNodeList("config/packs/pack")
            .FirstOrDefault(p => TryInt(config.GetNodeAttribute(p, "id"), out int id) && id == packId);
        if (pack == null) return;
        string list = config.GetNodeAttribute(pack, "stickers") ?? "";
        Info("Unlocking stickers: " + list);
        foreach (var piece in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryInt(piece, out int id)) { Problem(Where(pack, "pack"), $"\"{piece.Trim()}\" in \"stickers\" is not a whole number"); continue; }
            Info("** Enabling sticker: " + StickerDataVO.Num(id));
            var sticker = GetSticker(id);
            if (sticker == null) { Problem(Where(pack, "pack"), "lists sticker " + StickerDataVO.Num(id) + ", which the catalogue does not have"); continue; }
            sticker.enabled = true;
            UpdateSticker(sticker);
        }
    }

    // ---------------------------------------------------------------- backgrounds

    public BackgroundDataVO? GetBackground(int id) => Array.Find(_allBackgrounds, b => b.id == id);

    /// <summary>The index-th available background (from 0, in catalogue order), or null.</summary>
    public BackgroundDataVO? GetBackgroundAt(int index) =>
        index < 0 ? null : _allBackgrounds.Where(b => b.enabled).Skip(index).FirstOrDefault();

    public void UpdateBackground(BackgroundDataVO background)
    {
        ArgumentNullException.ThrowIfNull(background);
        int i = Array.FindIndex(_allBackgrounds, b => b.id == background.id);
        if (i >= 0) _allBackgrounds[i] = background;
    }

    public List<BackgroundDataVO> GetBackgrounds(bool enabled) => _allBackgrounds.Where(b => b.enabled == enabled).ToList();

    public BackgroundDataVO[] GetAllBackgrounds() => GetBackgrounds(true).Concat(GetBackgrounds(false)).ToArray();

    // ---------------------------------------------------------------- what the profile store needs

    IReadOnlyList<int> KP_IStickerCatalogue.GetUnlockedStickerIds() => GetUnlockedStickers().Select(s => s.id).ToList();

    bool KP_IStickerCatalogue.MarkCollected(int id)
    {
        var sticker = GetSticker(id);
        if (sticker == null) return false;
        sticker.collected = true;
        return true;
    }

    // ---------------------------------------------------------------- helpers

    private static bool TryInt(string? s, out int v) =>
        int.TryParse(s?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private static bool TryPair(string? s, out float first, out float second)
    {
        first = second = 0;
        var parts = (s ?? "").Split(',');
        return parts.Length == 2
            && float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out first)
            && float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out second)
            && float.IsFinite(first) && float.IsFinite(second);
    }

    private string Where(XmlNode node, string kind)
    {
        var sb = new StringBuilder("config ").Append(kind);
        if (node.Attributes?["id"]?.Value is { } id) sb.Append(" id=\"").Append(id).Append('"');
        return sb.ToString();
    }

    private void Problem(string where, string what)
    {
        var p = new StickerContentProblem(where, what);
        _problems.Add(p);
        _engine.Log.Warning(LOG_PREFIX + p + "; skipped");
    }

    private void Info(string message) => _engine.Log.Info(LOG_PREFIX + message);
    private void Warn(string message) => _engine.Log.Warning(LOG_PREFIX + message);
}
