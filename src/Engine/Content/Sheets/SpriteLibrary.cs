using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Content.Sheets;

/// <summary>
/// What one <see cref="SpriteLibrary.Load(SheetResolution)"/> did, for the log, tests and benchmarks.
/// <see cref="RasteriseTime"/> is the wall time of reading and compiling the sheets (zero when all came from the cache).
/// </summary>
public sealed record SheetLoadReport(SheetResolution Resolution, int Sheets, int Frames, int Pages, int SheetsRasterised,
    int SheetsFromCache, TimeSpan Elapsed, TimeSpan RasteriseTime);

/// <summary>
/// The sprite frames of one engine: every sheet below the sprites folder (one sub-folder per sheet, one SVG per
/// frame) compiled at the chosen resolution, uploaded, and found by frame name across all sheets.
/// Compiled sheets are cached in the data folder, keyed by a hash of their files, so a start with unchanged art
/// decodes PNG pages instead of rasterising. Sheets compile in parallel; only the upload runs on the caller's
/// thread, which must be the main (drawing) thread.
/// A frame that does not exist is reported once by name and drawn as a magenta square, never an exception.
/// <para>Pages are packed by scene (the frames a scene's layout names, see <see cref="SceneFrames"/>) and reach the
/// graphics memory only when needed: <see cref="PrepareScene"/> decodes a coming scene's pages on the thread pool,
/// <see cref="UploadPrepared"/> uploads at most one of them per frame (none in a frame that first shows a page), the
/// first draw of a page uploads it at the latest, and <see cref="ReleaseUnused"/> gives back the pages no live sprite
/// shows. Frames that code picks at run time are learned per scene as they are drawn, so the next visit of that scene
/// prepares them too.</para>
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    /// <summary>World size of the stand-in drawn for a missing frame.</summary>
    public static readonly Vector2 PlaceholderSize = new(64, 64);

    private readonly Log _log;
    private readonly Func<IRenderer> _renderer;
    private readonly Func<string?> _contentRoot;
    private string? _spritesDirectory;
    private readonly Dictionary<string, Sprite> _frames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SheetSource> _sourceOfFrame = new(StringComparer.Ordinal);
    private readonly List<SheetPage> _pages = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Sprite? _placeholder;
    private TextureHandle? _placeholderTexture;
    private bool _reportedUnloaded;
    private readonly List<BackgroundDraw> _drawing = new();
    private readonly List<Task> _abandoned = new();
    private SheetReadAhead? _readAhead;
    private SceneFrames _sceneFrames = SceneFrames.None;
    private readonly Dictionary<string, HashSet<SheetPage>> _learnedPages = new(StringComparer.Ordinal);
    private readonly List<SheetPage> _prepared = new();
    private string? _currentScene;
    private string? _comingScene;
    private readonly HashSet<SheetPage> _comingPages = new();
    private int _mark;
    private bool _pageFirstShown;             // since the last UploadPrepared
    // Every page reports through these same two delegates.
    private readonly Func<int> _currentMark;
    private readonly Action _firstShown;

    /// <param name="readAhead">Sheets the host began reading before the engine existed; the first <see cref="Load(SheetResolution)"/>
    /// takes them when they are what it asks for (same folder, cache, resolution and layout), and reads afresh otherwise.</param>
    public SpriteLibrary(Log log, Func<IRenderer> renderer, string cacheDirectory, Func<string?>? contentRoot = null, SheetReadAhead? readAhead = null)
    {
        _log = log;
        _renderer = renderer;
        _currentMark = () => _mark;
        _firstShown = () => _pageFirstShown = true;
        _contentRoot = contentRoot ?? (() => null);
        bool sameCache = readAhead != null && readAhead.Cache.Directory == cacheDirectory;
        _readAhead = sameCache ? readAhead : null;
        Cache = sameCache ? readAhead!.Cache : NewCache(cacheDirectory);
    }

    /// <summary>The cache a library reads its pages through: decode buffers reused from a pool of its own.</summary>
    internal static SheetCache NewCache(string cacheDirectory) =>
        // Page pixels are decoded into reused buffers: a scene change then allocates no new large arrays, which would
        // each count towards a full collection. Two decodes at a time, and at most three decoded pages waiting for
        // their upload (one a frame), so the pool's four buffers of a page's size cover them and the main thread's own.
        new(cacheDirectory)
        {
            PagePool = ArrayPool<byte>.Create(maxArrayLength: 64 * 1024 * 1024, maxArraysPerBucket: 4),
            PageDecoder = new PageDecoder(maxRunning: 2, maxHeld: 3),
            PageRasteriser = new PageRasteriser(PageRasteriser.DefaultThreads),
        };

    /// <summary>The folder whose sub-folders are the sheets; by default Sprites/ in the engine's content folder.</summary>
    public string? SpritesDirectory
    {
        get => _spritesDirectory ?? (_contentRoot() is { } root ? Path.Combine(root, "Sprites") : null);
        set => _spritesDirectory = value;
    }

    public SheetCache Cache { get; }

    public SheetLayoutSettings LayoutSettings { get; set; } = SheetLayoutSettings.Default;

    /// <summary>The resolution of the loaded frames, or null before the first load.</summary>
    public SheetResolution? Resolution { get; private set; }

    public bool IsLoaded => Resolution != null;

    /// <summary>Goes up with every load: sprites handed out before are stale (their pages are gone) and must be asked for again.</summary>
    public int Generation { get; private set; }

    public SheetLoadReport? LastLoad { get; private set; }

    public IReadOnlyCollection<string> FrameNames => _frames.Keys;

    public int PageCount => _pages.Count;

    /// <summary>Loads every sheet at "1x" or "2x"; see <see cref="Load(SheetResolution)"/>.</summary>
    public SheetLoadReport Load(string resolution = "1x") => Load(SheetResolution.Parse(resolution));

    /// <summary>
    /// Compiles (or reads from the cache) every sheet at a resolution and uploads it, replacing what was loaded.
    /// Problems with single frame files are logged as errors (<c>file:line: what is wrong</c>) and those frames
    /// are left out; nothing here throws for bad art.
    /// </summary>
    public SheetLoadReport Load(SheetResolution resolution)
    {
        var dir = SpritesDirectory ?? throw new InvalidOperationException("SpriteLibrary.SpritesDirectory is not set");
        // A read started before the engine (while the window opened) is used once, when it read what is asked for now.
        var readAhead = _readAhead;
        _readAhead = null;
        var read = readAhead?.TryTake(dir, resolution, LayoutSettings);
        // A read of other sheets stops drawing them, and is waited for like this library's own drawing when it ends.
        if (read == null && readAhead != null) _abandoned.Add(readAhead.Abandon());
        return Install(read ?? Read(dir, Cache, resolution, LayoutSettings));
    }

    /// <summary>
    /// The part of a load that needs no renderer and may run on any thread: the sheets' files listed, the scenes'
    /// frames read, every sheet found in the cache or rasterised. Its messages wait in the result for the library's log.
    /// </summary>
    /// <param name="firstScenes">Scenes whose pages are decoded at once, or drawn first when sheets have to be rasterised.</param>
    internal static SheetRead Read(string dir, SheetCache cache, SheetResolution resolution, SheetLayoutSettings settings,
        IReadOnlyList<string>? firstScenes = null)
    {
        var started = Stopwatch.StartNew();
        var messages = new List<(LogLevel, string)>();
        var sheetDirs = Directory.Exists(dir)
            ? Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        if (sheetDirs.Length == 0) messages.Add((LogLevel.Warning, $"[Sprites] no sheets below {dir}"));

        var sources = new IReadOnlyList<SheetSource>[sheetDirs.Length];
        Parallel.For(0, sheetDirs.Length, i => sources[i] = SheetSource.ReadFolder(sheetDirs[i]));
        var contentRoot = Path.GetDirectoryName(Path.GetFullPath(dir));
        // The scenes' frames (every layout read) and the files' content hashes (every SVG's size and time) at once:
        // a sheet's cache key needs both.
        var sceneFrames = SceneFrames.None;
        var fileHashes = new Dictionary<SheetSource, string>[sheetDirs.Length];
        Parallel.Invoke(
            () =>
            {
                if (contentRoot != null)
                    sceneFrames = SceneFrames.Read(contentRoot, sources.SelectMany(s => s.Select(x => x.FrameName)).ToHashSet(StringComparer.Ordinal));
            },
            () => Parallel.For(0, sheetDirs.Length, i => fileHashes[i] = cache.ContentHashes(Path.GetFileName(sheetDirs[i]), sources[i])));
        Func<string, string> groupOf = sceneFrames.GroupOf;
        foreach (var scene in sceneFrames.Scenes.Order(StringComparer.Ordinal))
            messages.Add((LogLevel.Debug, $"[Sprites] scene {scene} names {sceneFrames.Of(scene).Count} frames"));

        var compiled = new CompiledSheet[sheetDirs.Length];
        var builds = new SheetBuild?[sheetDirs.Length];
        var cacheProblems = new ConcurrentBag<string>();
        Parallel.For(0, sheetDirs.Length, i =>
        {
            var name = Path.GetFileName(sheetDirs[i]);
            var hashes = fileHashes[i];
            var hash = SheetCompiler.HashSources(sources[i], resolution, settings, groupOf, s => hashes[s]);
            var cached = cache.TryLoad(name, resolution, hash, out var problem);
            if (problem != null) cacheProblems.Add(problem);
            if (cached != null) compiled[i] = cached;
            else builds[i] = SheetCompiler.Plan(name, sources[i], resolution, settings, hash, groupOf);
        });
        // Sheets that have to be drawn are drawn in the background, page by page, the pages of the first scenes
        // first; a page a frame needs before its turn is drawn then. Each is written to the cache when it is whole.
        var toDraw = builds.Where(b => b != null).Select(b => b!).ToArray();
        BackgroundDraw? drawing = null;
        if (toDraw.Length > 0)
        {
            drawing = new BackgroundDraw(toDraw, cache, firstScenes ?? Array.Empty<string>());
            for (int i = 0; i < builds.Length; i++)
                if (builds[i] is { } build) compiled[i] = drawing.Planned(build);
            drawing.Start();
        }
        // The first scenes' pages from the cache start decoding now, so the first picture need not wait for them.
        if (firstScenes is { Count: > 0 })
        {
            var wanted = new HashSet<string>(firstScenes.SelectMany(sceneFrames.Of), StringComparer.Ordinal);
            foreach (var sheet in compiled)
                if (sheet.FromCache)
                    foreach (var frame in sheet.Frames)
                        if (wanted.Contains(frame.Name)) sheet.PageSources[frame.Page].BeginDecode();
        }
        foreach (var p in cacheProblems) messages.Add((LogLevel.Warning, "[Sprites] " + p));
        return new SheetRead(dir, resolution, settings, sources, compiled, sceneFrames, messages, started, drawing);
    }

    private SheetLoadReport Install(SheetRead read)
    {
        var (resolution, sources, compiled) = (read.Resolution, read.Sources, read.Compiled);
        var prepared = read.Started.Elapsed;
        foreach (var (level, message) in read.Messages) _log.Write(level, message);
        if (read.Drawing != null) _drawing.Add(read.Drawing);

        Unload();
        _sceneFrames = read.SceneFrames;
        for (int s = 0; s < compiled.Length; s++)
        {
            var sheet = compiled[s];
            foreach (var error in sheet.Errors) _log.Error(error.ToString());
            var handles = sheet.PageSources;
            var sheetName = sheet.Name;
            Action<SheetPage, Exception> failed = (_, ex) =>
            {
                _log.Error($"[Sprites] a cached page of sheet {sheetName} cannot be read ({ex.Message}); its frames show the placeholder until the next start rebuilds the cache");
                Cache.Forget(sheetName, resolution);
            };
            foreach (var page in handles)
            {
                page.CurrentMark = _currentMark;
                page.FirstShown = _firstShown;
                page.OnFailed = failed;
            }
            _pages.AddRange(handles);
            var bySource = sources[s].ToDictionary(x => x.FrameName, StringComparer.Ordinal);
            foreach (var f in sheet.Frames)
            {
                if (_frames.ContainsKey(f.Name))
                {
                    _log.Error($"{bySource[f.Name].Path}:1: frame \"{f.Name}\" is also in an earlier sheet; that one ({_sourceOfFrame[f.Name].Path}) is used");
                    continue;
                }
                _frames[f.Name] = new Sprite(f.Name, handles[f.Page], f.Source, f.Size, f.Pivot);
                if (bySource.TryGetValue(f.Name, out var src)) _sourceOfFrame[f.Name] = src;
            }
        }
        Resolution = resolution;
        Generation++;

        var rasterised = compiled.Count(c => !c.FromCache);
        var report = new SheetLoadReport(resolution, compiled.Length, _frames.Count, _pages.Count, rasterised,
            compiled.Length - rasterised, read.Started.Elapsed, rasterised > 0 ? prepared : TimeSpan.Zero);
        LastLoad = report;
        _log.Info($"[Sprites] {report.Sheets} sheets at {resolution.Name}: {report.Frames} frames on {report.Pages} pages; " +
                  $"{report.SheetsFromCache} from the cache, {report.SheetsRasterised} being rasterised in the background; ready in {report.Elapsed.TotalMilliseconds:0} ms");
        return report;
    }

    /// <summary>
    /// Waits until the sheets being rasterised in the background are whole and written to the cache, and logs what
    /// that said (problems drawing or writing them). The engine waits for it when it ends.
    /// </summary>
    public void WaitForCacheWrites()
    {
        foreach (var drawing in _drawing) drawing.Done.Wait();
        foreach (var stopping in _abandoned) stopping.Wait();
        _abandoned.Clear();
        SayBackgroundMessages();
    }

    /// <summary>What background drawing said and cached, taken in on the main thread (log lines; cached pages read from their files from now on); finished drawings are dropped.</summary>
    private void SayBackgroundMessages()
    {
        for (int i = 0; i < _drawing.Count; i++)
        {
            var drawing = _drawing[i];
            bool done = drawing.Done.IsCompleted; // read before the queues, so nothing put in after it is lost
            while (drawing.Messages.TryDequeue(out var m)) _log.Write(m.Level, m.Message);
            while (drawing.Stored.TryDequeue(out var stored))
                for (int p = 0; p < stored.Pages.Length; p++) stored.Pages[p].Persisted(stored.Files[p], Cache.PagePool, Cache.PageDecoder);
            if (done) _drawing.RemoveAt(i--);
        }
    }

    /// <summary>The frames each scene's layout names, as the last load read them.</summary>
    public SceneFrames SceneFrames => _sceneFrames;

    /// <summary>
    /// Starts decoding, on the thread pool, the pages a scene will show: those of the frames its layout names and
    /// those it drew on earlier visits. Call when the change to it is decided; <see cref="UploadPrepared"/> then
    /// brings them to the renderer one per frame. Returns how many pages are on their way.
    /// </summary>
    public int PrepareScene(string scene)
    {
        if (!IsLoaded) return 0;
        _comingScene = scene;
        _comingPages.Clear();
        int started = 0;
        foreach (var frame in _sceneFrames.Of(scene))
            if (_frames.TryGetValue(frame, out var sprite) && sprite.Page is { } page) started += Prepare(page);
        if (_learnedPages.TryGetValue(scene, out var learned))
            foreach (var page in learned) started += Prepare(page);
        return started;
    }

    private int Prepare(SheetPage page)
    {
        // Pages the coming scene shows are kept through the release between scenes, uploaded or not.
        _comingPages.Add(page);
        if (page.IsUploaded || _prepared.Contains(page)) return 0;
        page.BeginDecode();
        _prepared.Add(page);
        return 1;
    }

    /// <summary>Blocks until every prepared page is decoded (tests and benchmarks; the game never waits).</summary>
    public void WaitForPrepared()
    {
        foreach (var page in _prepared) page.WaitForDecode();
    }

    /// <summary>Pages prepared and not yet uploaded.</summary>
    public int PreparedPending
    {
        get
        {
            int n = 0;
            foreach (var p in _prepared) if (!p.IsUploaded) n++;
            return n;
        }
    }

    /// <summary>
    /// Uploads at most one prepared page whose decoding has finished (one upload per frame keeps every frame of a
    /// scene change short), none in a frame that shows a page for the first time. Called by the engine after it
    /// collected the frame's sprites, before it draws them; true when a page was uploaded.
    /// </summary>
    public bool UploadPrepared(IRenderer renderer)
    {
        if (_drawing.Count > 0) SayBackgroundMessages();
        // A frame that shows a page for the first time already pays for it on the graphics side (a software GL's
        // first draw from a texture, the upload itself when it was not ahead): the next page ahead waits a frame.
        // The game's first picture is such a frame.
        if (_pageFirstShown)
        {
            _pageFirstShown = false;
            return false;
        }
        for (int i = 0; i < _prepared.Count; i++)
        {
            var page = _prepared[i];
            if (page.IsUploaded || !page.IsPending) { _prepared.RemoveAt(i--); continue; }
            if (page.TryUploadDecoded(renderer))
            {
                _prepared.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A scene became the active one: the pages the one before drew are remembered for its next visit (frames code
    /// picked are in no layout), and drawing from now on counts for the new one.
    /// </summary>
    public void NoteSceneStarted(string scene)
    {
        if (_currentScene != null)
        {
            if (!_learnedPages.TryGetValue(_currentScene, out var set)) _learnedPages[_currentScene] = set = new HashSet<SheetPage>();
            foreach (var page in _pages)
                if (page.LastUsedMark == _mark) set.Add(page);
        }
        _currentScene = scene;
        _mark++;
        // Once the coming scene runs, its own sprites keep what it shows.
        if (scene == _comingScene)
        {
            _comingScene = null;
            _comingPages.Clear();
        }
    }

    /// <summary>
    /// Gives back the graphics memory and pixels of every page that none of <paramref name="liveSprites"/> shows and
    /// the coming scene (the last one prepared) does not show either; such a page is read again when it is next drawn. Returns the bytes freed.
    /// </summary>
    public long ReleaseUnused(IEnumerable<Sprite> liveSprites)
    {
        var keep = new HashSet<SheetPage>(_prepared);
        keep.UnionWith(_comingPages);
        foreach (var sprite in liveSprites)
            if (sprite.Page is { } page) keep.Add(page);
        long freed = 0;
        int count = 0;
        foreach (var page in _pages)
        {
            if (keep.Contains(page) || !(page.IsUploaded || page.IsPending)) continue;
            if (page.IsUploaded) freed += page.ByteSize;
            page.Release();
            count++;
        }
        if (count > 0) _log.Info($"[Sprites] released {count} pages no scene shows ({freed / (1024 * 1024)} MB)");
        return freed;
    }

    /// <summary>Pages the renderer holds now, and their bytes.</summary>
    public (int Pages, long Bytes) Uploaded
    {
        get
        {
            int n = 0; long bytes = 0;
            foreach (var p in _pages) if (p.IsUploaded) { n++; bytes += p.ByteSize; }
            return (n, bytes);
        }
    }

    public bool Contains(string frameName) => _frames.ContainsKey(frameName);

    public bool TryGet(string frameName, out Sprite sprite)
    {
        EnsureLoaded();
        return _frames.TryGetValue(frameName, out sprite!);
    }

    /// <summary>The frame by name; a missing one is logged once and drawn as the magenta placeholder.</summary>
    public Sprite Get(string frameName)
    {
        if (TryGet(frameName, out var sprite)) return sprite;
        if (_reportedMissing.Add(frameName))
            _log.Error($"[Sprites] missing sprite frame \"{frameName}\"{(IsLoaded ? "" : " (no sheets are loaded)")}; showing a magenta placeholder");
        return Placeholder;
    }

    /// <summary>
    /// The frame's art rasterised on its own at the loaded resolution, as a CPU texture that can be painted
    /// (one pixel per 1/resolution world unit). Null, and logged, when the frame does not exist.
    /// </summary>
    public Texture? CreateTexture(string frameName)
    {
        EnsureLoaded();
        if (!_sourceOfFrame.TryGetValue(frameName, out var source))
        {
            Get(frameName);
            return null;
        }
        var errors = new List<ContentError>();
        var image = SheetCompiler.RasteriseFrame(source, Resolution ?? SheetResolution.OneX, errors);
        foreach (var e in errors) _log.Error(e.ToString());
        return image == null ? null : new Texture(image) { PixelsPerUnit = (Resolution ?? SheetResolution.OneX).PixelsPerUnit };
    }

    /// <summary>The stand-in for a missing frame: a magenta square of <see cref="PlaceholderSize"/>.</summary>
    public Sprite Placeholder
    {
        get
        {
            if (_placeholder != null) return _placeholder;
            var magenta = new byte[2 * 2 * 4];
            for (int i = 0; i < 4; i++) BitConverter.TryWriteBytes(magenta.AsSpan(i * 4), Color.Magenta.ToRgba32());
            _placeholderTexture = _renderer().CreateTexture(2, 2, magenta);
            _placeholder = new Sprite("(missing)", _placeholderTexture, new RectF(0.5f, 0.5f, 1, 1), PlaceholderSize, new Vector2(0.5f, 0.5f), isPlaceholder: true);
            return _placeholder;
        }
    }

    private void EnsureLoaded()
    {
        if (IsLoaded) return;
        if (SpritesDirectory != null) { Load(SheetResolution.OneX); return; }
        if (!_reportedUnloaded) _log.Error("[Sprites] a frame was asked for before any sprite sheets were loaded (no sprites folder is set)");
        _reportedUnloaded = true;
    }

    private void Unload()
    {
        foreach (var page in _pages) page.Destroy();
        _pages.Clear();
        _prepared.Clear();
        _learnedPages.Clear();
        _comingPages.Clear();
        _comingScene = null;
        _frames.Clear();
        _sourceOfFrame.Clear();
        Resolution = null;
    }

    public void Dispose()
    {
        WaitForCacheWrites();
        Unload();
        if (_placeholderTexture != null) _renderer().DestroyTexture(_placeholderTexture);
        _placeholderTexture = null;
        _placeholder = null;
    }
}

/// <summary>What <see cref="SpriteLibrary.Read"/> found, waiting to be installed on the main thread.</summary>
internal sealed record SheetRead(string Directory, SheetResolution Resolution, SheetLayoutSettings Settings, IReadOnlyList<SheetSource>[] Sources,
    CompiledSheet[] Compiled, SceneFrames SceneFrames, IReadOnlyList<(LogLevel Level, string Message)> Messages, Stopwatch Started,
    BackgroundDraw? Drawing);

/// <summary>
/// The sheets of one load that are being rasterised: their pages are drawn by the cache's rasteriser (the pages of
/// the first scenes first, then the largest), and each sheet is written to the cache once its last page is drawn.
/// What it has to say waits in <see cref="Messages"/> for the library's log on the main thread.
/// </summary>
internal sealed class BackgroundDraw
{
    private readonly SheetBuild[] _builds;
    private readonly SheetCache _cache;
    private readonly IReadOnlyList<string> _firstScenes;
    private readonly List<PageJob> _jobs = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch _started = Stopwatch.StartNew();
    private int _sheetsLeft;
    private volatile bool _cancelled;

    public BackgroundDraw(SheetBuild[] builds, SheetCache cache, IReadOnlyList<string> firstScenes)
    {
        _builds = builds;
        _cache = cache;
        _firstScenes = firstScenes;
        _sheetsLeft = builds.Length;
    }

    public ConcurrentQueue<(LogLevel Level, string Message)> Messages { get; } = new();

    /// <summary>Sheets written to the cache, with their pages' files, for the library to switch the pages over on the main thread.</summary>
    public ConcurrentQueue<(SheetPage[] Pages, string[] Files)> Stored { get; } = new();

    /// <summary>Completes when every sheet is drawn and written (or could not be).</summary>
    public Task Done => _done.Task;

    /// <summary>The sheet as the library installs it now: every planned frame, on pages that fill as they are drawn.</summary>
    public CompiledSheet Planned(SheetBuild build)
    {
        var rasteriser = _cache.PageRasteriser;
        var pages = new SheetPage[build.PageCount];
        int pagesLeft = build.PageCount;
        for (int p = 0; p < pages.Length; p++)
        {
            int page = p;
            var job = new PageJob(() =>
            {
                try { if (!_cancelled) build.RasterisePage(page); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Messages.Enqueue((LogLevel.Error, $"[Sprites] page {page} of sheet {build.Name} could not be drawn: {ex.Message}"));
                }
                finally
                {
                    if (Interlocked.Decrement(ref pagesLeft) == 0) SheetDrawn(build, pages);
                }
            }, rasteriser) { Size = build.PagePixels(page), Group = build.GroupOfPage(page) };
            _jobs.Add(job);
            pages[p] = new SheetPage(build.PageImage(page), job);
        }
        if (pages.Length == 0) SheetDrawn(build, pages);
        return build.Planned(pages);
    }

    /// <summary>Queues every page: those of the first scenes in their order, then the largest first.</summary>
    public void Start()
    {
        int Rank(PageJob job)
        {
            var scenes = job.Group.Split('+');
            for (int i = 0; i < _firstScenes.Count; i++)
                if (Array.IndexOf(scenes, _firstScenes[i]) >= 0) return i;
            return _firstScenes.Count;
        }
        var ordered = _jobs.OrderBy(Rank).ThenByDescending(j => j.Size).ToArray();
        if (_cache.PageRasteriser is { } rasteriser) rasteriser.Queue(ordered);
        else Task.Run(() => Parallel.ForEach(ordered, j => j.TryRun()));
    }

    /// <summary>Pages not yet drawn are skipped and nothing more is cached; <see cref="Done"/> completes once the pages being drawn now are.</summary>
    public void Cancel() => _cancelled = true;

    /// <summary>A sheet's last page is drawn (on whichever thread drew it): it is finished and written off that thread.</summary>
    private void SheetDrawn(SheetBuild build, SheetPage[] pages) => Task.Run(() =>
    {
        try
        {
            if (_cancelled) { build.Dispose(); return; }
            foreach (var failure in build.DrawFailures()) Messages.Enqueue((LogLevel.Error, failure.ToString()));
            var sheet = build.Finish();
            try { Stored.Enqueue((pages, _cache.Store(sheet))); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Messages.Enqueue((LogLevel.Warning, $"[Sprites] {_cache.Directory}: could not cache sheet {sheet.Name}: {ex.Message}"));
            }
        }
        finally
        {
            if (Interlocked.Decrement(ref _sheetsLeft) == 0)
            {
                Messages.Enqueue((LogLevel.Info, $"[Sprites] {_builds.Length} sheets rasterised and cached in {_started.ElapsedMilliseconds} ms"));
                _done.TrySetResult();
            }
        }
    });
}

/// <summary>
/// Sheets read on a background thread before the engine exists, so that the sheet tables (and on a first start the
/// rasterising) overlap the window's opening. Hand it to the engine (<see cref="EngineOptions.SheetsReadAhead"/>);
/// its first load of the same sheets takes the result, waiting for it if needed. A read that guessed another
/// resolution than the one loaded is left unused.
/// </summary>
public sealed class SheetReadAhead
{
    private readonly Task<SheetRead> _read;
    private int _taken;

    private SheetReadAhead(string spritesDirectory, SheetCache cache, SheetResolution resolution, SheetLayoutSettings settings, IReadOnlyList<string> firstScenes)
    {
        SpritesDirectory = spritesDirectory;
        Cache = cache;
        Resolution = resolution;
        Settings = settings;
        _read = Task.Factory.StartNew(() => SpriteLibrary.Read(spritesDirectory, cache, resolution, settings, firstScenes),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts reading the sheets below <paramref name="spritesDirectory"/> at a resolution through the cache in
    /// <paramref name="cacheDirectory"/>; sheets not in the cache start rasterising with the pages of <paramref name="firstScenes"/>.
    /// </summary>
    public static SheetReadAhead Start(string spritesDirectory, string cacheDirectory, SheetResolution resolution, SheetLayoutSettings? settings = null,
        IReadOnlyList<string>? firstScenes = null) =>
        new(spritesDirectory, SpriteLibrary.NewCache(cacheDirectory), resolution, settings ?? SheetLayoutSettings.Default, firstScenes ?? Array.Empty<string>());

    public string SpritesDirectory { get; }
    public SheetResolution Resolution { get; }
    public SheetLayoutSettings Settings { get; }
    internal SheetCache Cache { get; }

    /// <summary>
    /// Nobody will take the read: sheets it is still drawing are left undrawn. The task completes when its
    /// background work has stopped (at once when the read had nothing to draw or failed).
    /// </summary>
    internal Task Abandon()
    {
        Interlocked.Exchange(ref _taken, 1);
        return _read.ContinueWith(read =>
        {
            if (!read.IsCompletedSuccessfully || read.Result.Drawing is not { } drawing) return Task.CompletedTask;
            drawing.Cancel();
            return drawing.Done;
        }, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Blocks until the read is done, however it ended (tests).</summary>
    public void Wait() => ((IAsyncResult)_read).AsyncWaitHandle.WaitOne();

    /// <summary>The read's result when it read exactly this and was not taken before; waits for it. Its own failure is thrown here.</summary>
    internal SheetRead? TryTake(string spritesDirectory, SheetResolution resolution, SheetLayoutSettings settings)
    {
        if (spritesDirectory != SpritesDirectory || resolution != Resolution || settings != Settings) return null;
        if (Interlocked.Exchange(ref _taken, 1) != 0) return null;
        return _read.GetAwaiter().GetResult();
    }
}
