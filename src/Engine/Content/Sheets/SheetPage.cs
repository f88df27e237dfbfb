using System.Buffers;
using Engine.Graphics;
using Engine.Graphics.Pictures;

namespace Engine.Content.Sheets;

/// <summary>
/// One atlas page, which reaches the renderer only when it is needed. A page read from the disk cache can be decoded
/// ahead on the thread pool (<see cref="BeginDecode"/>, when the scene that shows it is on its way) and uploaded in a
/// frame of its own (<see cref="TryUploadDecoded"/>); the first frame that draws it uploads it at the latest, so a
/// frame is never drawn without it. <see cref="Release"/> gives its memory and texture back when no scene uses it;
/// it is decoded again if it is needed later. Everything but the decoding itself runs on the main thread.
/// </summary>
public sealed class SheetPage
{
    private Image? _pixels;                   // a page just rasterised, in memory until the cache has it
    private PageJob? _raster;                 // set while a page in memory is still being drawn (a first start)
    private bool _rasterWanted;               // a scene on its way shows it: upload it as soon as it is drawn
    private string? _file;                    // a page of the cache: a PNG file
    private ArrayPool<byte>? _pool;           // where decode buffers come from and go back to
    private Decode? _decode;
    private TextureHandle? _handle;
    private IRenderer? _owner;
    private bool _failed;
    private bool _shown;                      // drawn since its texture was made

    /// <summary>A page whose pixels are in memory (just rasterised).</summary>
    public SheetPage(Image pixels) { _pixels = pixels; Width = pixels.Width; Height = pixels.Height; }

    /// <summary>A page in memory that <paramref name="raster"/> draws, in the background or when it is first needed.</summary>
    internal SheetPage(Image pixels, PageJob raster) : this(pixels) => _raster = raster;

    /// <summary>A page read from a PNG file when it is needed, into buffers of <paramref name="pool"/>.</summary>
    public SheetPage(int width, int height, string file, ArrayPool<byte>? pool = null)
    {
        Width = width; Height = height; _file = file; _pool = pool ?? ArrayPool<byte>.Shared;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes of RGBA this page holds on the graphics side once uploaded.</summary>
    public long ByteSize => (long)Width * Height * 4;

    /// <summary>Whether the renderer has it.</summary>
    public bool IsUploaded => _handle != null;

    /// <summary>Whether its pixels are held in memory (a page drawn in this run that the renderer may still need).</summary>
    internal bool HoldsPixels => _pixels != null;

    /// <summary>
    /// A page drawn in this run is in the cache now: its pixels are let go as soon as the renderer has them (at once
    /// when it need not have them), and it is read from the file like any cached page when it is needed again.
    /// </summary>
    internal void Persisted(string file, ArrayPool<byte> pool, PageDecoder? decoder)
    {
        if (_pixels == null) return;
        _file = file;
        _pool = pool;
        Decoder = decoder;
        if (_rasterWanted && _handle == null) return; // a scene on its way waits for its upload, which lets them go
        LetPixelsGo();
    }

    private void LetPixelsGo()
    {
        _pixels = null;
        _raster = null;
        _rasterWanted = false;
    }

    /// <summary>Decoded (or being decoded, or drawn for a scene on its way) and not yet uploaded.</summary>
    public bool IsPending => _decode != null || (_rasterWanted && _handle == null);

    /// <summary>Called once if the page cannot be read; the library logs it and its frames show the placeholder.</summary>
    public Action<SheetPage, Exception>? OnFailed { get; set; }

    /// <summary>Set to the library's mark whenever the page is drawn, so the library knows what a scene showed.</summary>
    internal int LastUsedMark { get; private set; } = -1;

    internal Func<int>? CurrentMark { get; set; }

    /// <summary>Where decodes ahead of time run; by default straight on the thread pool.</summary>
    public PageDecoder? Decoder { get; set; }

    /// <summary>Starts decoding the page on the thread pool, unless it is uploaded, in memory, decoding or broken.</summary>
    public void BeginDecode()
    {
        if (_raster != null && _handle == null)
        {
            // Still to be drawn: it goes ahead of the pages no scene is waiting for.
            _rasterWanted = true;
            if (!_raster.IsCompleted) _raster.Hurry();
            return;
        }
        if (_handle != null || _decode != null || _failed || _file == null) return;
        _decode = new Decode(_file, Width, Height, _pool!);
        var decode = _decode;
        if (Decoder != null) Decoder.Queue(decode.RunHolding);
        else ThreadPool.UnsafeQueueUserWorkItem(static d => d.TryRun(), decode, preferLocal: false);
    }

    /// <summary>Blocks until a decode under way has finished (for tests and benchmarks that must not depend on timing).</summary>
    public void WaitForDecode()
    {
        _decode?.RunOrWait();
        _raster?.RunOrWait();
    }

    /// <summary>Uploads the page if its decoding has finished; true when it did (a frame's one upload).</summary>
    public bool TryUploadDecoded(IRenderer renderer)
    {
        if (_raster != null) return _rasterWanted && _raster.IsCompleted && Upload(renderer) != null;
        if (_decode is not { IsCompleted: true }) return false;
        return Upload(renderer) != null;
    }

    /// <summary>Told when a frame draws the page for the first time since it reached the renderer.</summary>
    internal Action? FirstShown { get; set; }

    /// <summary>
    /// The renderer's texture for drawing, uploading the page first if needed (finishing a decode under way, or
    /// decoding here); null when the page could not be read.
    /// </summary>
    public TextureHandle? Resolve(IRenderer renderer)
    {
        var handle = Upload(renderer);
        if (handle != null && !_shown)
        {
            _shown = true;
            FirstShown?.Invoke();
        }
        return handle;
    }

    private TextureHandle? Upload(IRenderer renderer)
    {
        if (CurrentMark != null) LastUsedMark = CurrentMark();
        if (_handle != null && _owner == renderer) return _handle;
        _shown = false; // a new texture, on this renderer or another
        if (_failed) return null;
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null;
        if (_pixels != null)
        {
            // A page still being drawn is finished first (here, if no background thread has taken it yet).
            _raster?.RunOrWait();
            _rasterWanted = false;
            _handle = renderer.CreateTexture(Width, Height, _pixels.Pixels);
            _owner = renderer;
            if (_file != null) LetPixelsGo(); // the renderer keeps its own copy, the cache another
            return _handle;
        }
        BeginDecode();
        var decode = _decode!;
        _decode = null;
        // A decode still waiting in the pool's queue is done here rather than waited for: a busy pool must not hold
        // up a frame.
        decode.RunOrWait();
        if (decode.Error is { } ex)
        {
            if (ex is not (IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)) throw new AggregateException(ex);
            _failed = true;
            OnFailed?.Invoke(this, ex);
            return null;
        }
        try
        {
            _handle = renderer.CreateTexture(Width, Height, decode.Buffer.AsSpan(0, checked((int)ByteSize)));
            _owner = renderer;
        }
        finally { decode.GiveBack(); } // the renderer keeps its own copy
        return _handle;
    }

    /// <summary>
    /// Gives back the texture and any decoded pixels; the page is read again when it is next needed. A page drawn in
    /// this run that the cache does not have yet keeps its pixels (there is nothing to read it from).
    /// </summary>
    public void Release()
    {
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null;
        _owner = null;
        _rasterWanted = false;
        // A decode still running gives its buffer back when it ends; nobody waits for it.
        _decode?.GiveBack();
        _decode = null;
    }

    public void Destroy() => Release();

    /// <summary>
    /// One decode of the page's PNG into a pooled buffer. The buffer goes back to the pool once, when the page has
    /// been uploaded or released, whichever thread finishes last.
    /// </summary>
    private sealed class Decode : RunOnce
    {
        // Every page up to a full shared page is decoded into a buffer of that one size, so the few buffers a scene
        // change has in flight are always the pool's own and none is left behind as garbage for a full collection.
        private const int SharedPageBytes = SheetLayoutSettings.DefaultMaxPageSize * SheetLayoutSettings.DefaultMaxPageSize * 4;

        private readonly string _file;
        private readonly int _width, _height;
        private readonly ArrayPool<byte> _pool;
        private bool _givenBack;
        private SemaphoreSlim? _slot; // a decoder's place for a decoded page waiting for its upload, freed with the buffer

        public Decode(string file, int width, int height, ArrayPool<byte> pool) { _file = file; _width = width; _height = height; _pool = pool; }

        public byte[]? Buffer { get; private set; }

        /// <summary>Decodes unless someone else already does; <paramref name="slot"/> is released when the buffer goes back
        /// (at once when there is none to hold). False when it was already taken.</summary>
        public bool RunHolding(SemaphoreSlim? slot)
        {
            if (!TryClaim()) return false;
            _slot = slot; // before it is done: whoever sees it done may already give the buffer, and the place, back
            RunClaimed();
            return true;
        }

        protected override void Work()
        {
            var buffer = _pool.Rent(Math.Max(_width * _height * 4, SharedPageBytes));
            try { PngCodec.DecodeInto(File.ReadAllBytes(_file), _width, _height, buffer); }
            catch
            {
                _pool.Return(buffer);
                throw;
            }
            Buffer = buffer;
        }

        // Under the lock, so the buffer is handed over or given back, never both: with nothing to hold (it failed)
        // the place is free at once.
        protected override void Completed()
        {
            if (_givenBack || Buffer == null) ReturnBuffer();
        }

        public void GiveBack()
        {
            lock (this)
            {
                if (_givenBack) return;
                _givenBack = true;
                if (IsDone) ReturnBuffer();
            }
        }

        private void ReturnBuffer()
        {
            if (Buffer != null) _pool.Return(Buffer);
            Buffer = null;
            _slot?.Release();
            _slot = null;
        }
    }
}

/// <summary>
/// One piece of background work that whoever needs it first runs: a background thread, or the main thread when a
/// frame needs the result at once; whoever comes second waits for the first. It never throws: a failure is kept in
/// <see cref="Error"/>.
/// </summary>
internal abstract class RunOnce
{
    private int _claimed;
    private bool _done;

    public Exception? Error { get; private set; }
    public bool IsCompleted { get { lock (this) return _done; } }

    /// <summary>Whether it has finished, for a subclass already holding the lock.</summary>
    protected bool IsDone => _done;

    /// <summary>Runs the work unless someone else already has; false when it was taken.</summary>
    public bool TryRun()
    {
        if (!TryClaim()) return false;
        RunClaimed();
        return true;
    }

    /// <summary>Takes the work, for a subclass that hands something to it before it runs; false when it was taken.</summary>
    protected bool TryClaim() => Interlocked.Exchange(ref _claimed, 1) == 0;

    /// <summary>Runs the work this thread has claimed and wakes whoever waits for it.</summary>
    protected void RunClaimed()
    {
        try { Work(); }
        catch (Exception ex) { Error = ex; }
        lock (this)
        {
            Completed();
            _done = true;
            Monitor.PulseAll(this);
        }
    }

    /// <summary>Runs the work here if nobody has taken it yet, else waits until whoever did has finished.</summary>
    public void RunOrWait()
    {
        TryRun();
        lock (this) while (!_done) Monitor.Wait(this);
    }

    protected abstract void Work();

    /// <summary>Runs under the lock as the work finishes, before anyone waiting is woken.</summary>
    protected virtual void Completed() { }
}

/// <summary>
/// Runs queued work on a few background threads of its own, each draining the queue from the front and ending when
/// nothing is left. The main thread takes over work still waiting when it needs it at once.
/// </summary>
internal sealed class BackgroundRunner<T> where T : class
{
    private readonly LinkedList<T> _waiting = new();
    private readonly Action<T> _run;
    private readonly int _maxRunning;
    private readonly string _threadName;
    private readonly ThreadPriority _priority;
    private int _running;

    public BackgroundRunner(int maxRunning, string threadName, ThreadPriority priority, Action<T> run)
    {
        _maxRunning = Math.Max(1, maxRunning);
        _threadName = threadName;
        _priority = priority;
        _run = run;
    }

    public void Queue(T item)
    {
        lock (_waiting)
        {
            _waiting.AddLast(item);
            StartThreadIfRoom();
        }
    }

    public void Queue(IEnumerable<T> items)
    {
        lock (_waiting)
            foreach (var item in items)
            {
                _waiting.AddLast(item);
                StartThreadIfRoom();
            }
    }

    /// <summary>Moves the item to the front of the queue, queueing it again if a thread has taken it (it then finds it done or under way).</summary>
    public void Hurry(T item)
    {
        lock (_waiting)
        {
            bool wasWaiting = _waiting.Remove(item);
            _waiting.AddFirst(item);
            if (!wasWaiting) StartThreadIfRoom();
        }
    }

    // One more thread for each item queued while there is room: a thread already running is busy with an item.
    private void StartThreadIfRoom()
    {
        if (_running >= _maxRunning) return;
        _running++;
        // Starting a thread waits until it runs, which on a busy machine can take a frame's time: a pool thread
        // starts it, never the caller (the main thread, in the middle of a scene change).
        ThreadPool.UnsafeQueueUserWorkItem(static runner =>
            new Thread(runner.Drain) { IsBackground = true, Name = runner._threadName, Priority = runner._priority }.Start(),
            this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            T item;
            lock (_waiting)
            {
                if (_waiting.First is not { } first) { _running--; return; }
                item = first.Value;
                _waiting.RemoveFirst();
            }
            _run(item);
        }
    }
}

/// <summary>
/// Runs page decodes on a few background threads of its own, oldest first: decoding a scene's pages takes long
/// enough that on the thread pool it would hold up the game's other background work (file reads, requests) behind
/// it. A thread ends when nothing is left to decode. The main thread takes over any decode still waiting when it
/// needs that page at once.
/// </summary>
public sealed class PageDecoder
{
    private readonly BackgroundRunner<Func<SemaphoreSlim?, bool>> _runner;
    private readonly SemaphoreSlim? _held;

    /// <param name="maxHeld">How many decoded pages may wait for their upload at once (one page is uploaded a frame);
    /// a decoder goes on when one of them is uploaded or released. This bounds the decode buffers in memory.</param>
    public PageDecoder(int maxRunning, int maxHeld = int.MaxValue)
    {
        if (maxHeld != int.MaxValue) _held = new SemaphoreSlim(Math.Max(1, maxHeld));
        _runner = new BackgroundRunner<Func<SemaphoreSlim?, bool>>(maxRunning, "sheet page decoder", ThreadPriority.BelowNormal, Decode);
    }

    /// <summary>Places left for decoded pages to wait for their upload (tests).</summary>
    internal int FreePlaces => _held?.CurrentCount ?? int.MaxValue;

    /// <summary>Queues a decode; it is given a place among the held pages, and says false when it was done elsewhere meanwhile.</summary>
    public void Queue(Func<SemaphoreSlim?, bool> work) => _runner.Queue(work);

    private void Decode(Func<SemaphoreSlim?, bool> work)
    {
        // The main thread decodes a page it needs at once itself, without a place: it uploads it straight away.
        _held?.Wait();
        if (!work(_held)) _held?.Release(); // a decode records its own failure; it never throws
    }
}

/// <summary>One page of a first start to draw, by a rasteriser's thread or by the main thread when a frame needs it first.</summary>
internal sealed class PageJob : RunOnce
{
    private readonly Action _work;
    private readonly PageRasteriser? _rasteriser;

    public PageJob(Action work, PageRasteriser? rasteriser = null) { _work = work; _rasteriser = rasteriser; }

    /// <summary>How much work it is (pixels), so the largest start first.</summary>
    public long Size { get; init; }
    /// <summary>The pack group of the page it draws (the scenes that show it), so a first scene's pages start first.</summary>
    public string Group { get; init; } = "";

    protected override void Work() => _work();

    /// <summary>Moves the job to the front of its rasteriser's queue (a scene is waiting for it).</summary>
    public void Hurry() => _rasteriser?.Hurry(this);
}

/// <summary>
/// Draws the pages of a first start on a few background threads of its own: the pages a scene waits for first,
/// then the rest, largest first. The number of threads is bounded, which bounds the memory the drawing takes at once.
/// A thread ends when nothing is left; the main thread takes over a page still waiting when it needs it at once.
/// </summary>
public sealed class PageRasteriser
{
    private readonly BackgroundRunner<PageJob> _runner;

    public PageRasteriser(int maxRunning) =>
        _runner = new BackgroundRunner<PageJob>(maxRunning, "sheet page rasteriser", ThreadPriority.Normal, static job => job.TryRun());

    /// <summary>A bound that leaves a core for the main thread and keeps memory in hand on big machines.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    internal void Queue(IEnumerable<PageJob> jobs) => _runner.Queue(jobs); // a job the main thread took meanwhile returns at once

    internal void Hurry(PageJob job) => _runner.Hurry(job);
}
