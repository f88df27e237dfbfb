using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// The fonts of one engine. The default font (the game's one font, content/Fonts) loads on first use; a missing
/// or broken font file is logged once and texts then draw nothing. It also lays out the GUI pass's labels.
/// </summary>
public sealed class FontLibrary : IDisposable
{

    private readonly Log _log;
    private readonly Func<string?> _contentRoot;
    private Font? _default;
    private bool _defaultFailed;

    public FontLibrary(Log log, Func<string?> contentRoot)
    {
        _log = log;
        _contentRoot = contentRoot;
    }

    /// <summary>The default font's file; the game names it. Without one, the first .ttf in the content's Fonts folder.</summary>
    public string? DefaultFontPath { get; set; }

    public Font? Default
    {
        get
        {
            if (_default != null || _defaultFailed) return _default;
            var path = DefaultFontPath ?? FirstFontIn(_contentRoot());
            try
            {
                if (path == null) throw new FileNotFoundException("no content folder, so no default font");
                _default = Font.FromFile(path);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                _defaultFailed = true;
                _log.Error($"[Graphics] cannot load the default font {path ?? "(none in Fonts/)"}: {ex.Message}; texts will not show");
            }
            return _default;
        }
        set { _default = value; _defaultFailed = false; }
    }

    /// <summary>Lays out a GUI label in window pixels, anchored at its top-left, for <see cref="Gui.TextLayout"/>.</summary>
    public TextRun? LayoutGuiLabel(string text, float size, IRenderer renderer)
    {
        var font = Default;
        if (font == null || string.IsNullOrEmpty(text)) return null;
        var laid = TextLayout.Layout(font, text, size);
        return new TextRun { Atlas = font.Atlas.Sync(renderer), Glyphs = laid.Glyphs };
    }

    public void Dispose()
    {
        _default?.Dispose();
        _default = null;
    }

    private static string? FirstFontIn(string? contentRoot)
    {
        var folder = contentRoot == null ? null : Path.Combine(contentRoot, "Fonts");
        if (folder == null || !Directory.Exists(folder)) return null;
        return Directory.GetFiles(folder, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }
}
