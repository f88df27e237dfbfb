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
    private readonly Image? _pixels;          // a page just rasterised lives in memory until the process ends
    private readonly string? _file;           // a page of the cache: a PNG file
    private readonly ArrayPool<byte>? _pool;  // where decode buffers come from and go back to
    private Task<byte[]>? _decode;
    private TextureHandle? _handle;
    private IRenderer? _owner;
    private bool _failed;

    /// <summary>A page whose pixels are in memory (just rasterised).</summary>
    public SheetPage(Image pixels) { _pixels = pixels; Width = pixels.Width; Height = pixels.Height; }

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

    /// <summary>Decoded (or being decoded) and not yet uploaded.</summary>
    public bool IsPending => _decode != null;

    /// <summary>Called once if the page cannot be read; the library logs it and its frames show the placeholder.</summary>
    public Action<SheetPage, Exception>? OnFailed { get; set; }

    /// <summary>Set to the library's mark whenever the page is drawn, so the library knows what a scene showed.</summary>
    internal int LastUsedMark { get; private set; } = -1;

    internal Func<int>? CurrentMark { get; set; }

    /// <summary>Starts decoding the page on the thread pool, unless it is uploaded, in memory, decoding or broken.</summary>
    public void BeginDecode()
    {
        if (_handle != null || _decode != null || _failed || _file == null) return;
        var (file, pool, size) = (_file, _pool!, checked((int)ByteSize));
        int w = Width, h = Height;
        _decode = Task.Run(() =>
        {
            var buffer = pool.Rent(size);
            try
            {
                PngCodec.DecodeInto(File.ReadAllBytes(file), w, h, buffer);
                return buffer;
            }
            catch
            {
                pool.Return(buffer);
                throw;
            }
        });
    }

    /// <summary>Blocks until a decode under way has finished (for tests and benchmarks that must not depend on timing).</summary>
    public void WaitForDecode()
    {
        try { _decode?.Wait(); }
        catch (AggregateException) { } // reported when the page is resolved
    }

    /// <summary>Uploads the page if its decoding has finished; true when it did (a frame's one upload).</summary>
    public bool TryUploadDecoded(IRenderer renderer)
    {
        if (_decode is not { IsCompleted: true }) return false;
        return Resolve(renderer) != null;
    }

    /// <summary>
    /// The renderer's texture, uploading the page first if needed (waiting for a decode under way, or decoding here);
    /// null when the page could not be read.
    /// </summary>
    public TextureHandle? Resolve(IRenderer renderer)
    {
        if (CurrentMark != null) LastUsedMark = CurrentMark();
        if (_handle != null && _owner == renderer) return _handle;
        if (_failed) return null;
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null;
        if (_pixels != null)
        {
            _handle = renderer.CreateTexture(Width, Height, _pixels.Pixels);
            _owner = renderer;
            return _handle;
        }
        BeginDecode();
        byte[] buffer;
        try { buffer = _decode!.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            _decode = null;
            _failed = true;
            OnFailed?.Invoke(this, ex);
            return null;
        }
        _decode = null;
        try
        {
            _handle = renderer.CreateTexture(Width, Height, buffer.AsSpan(0, checked((int)ByteSize)));
            _owner = renderer;
        }
        finally { _pool!.Return(buffer); } // the renderer keeps its own copy
        return _handle;
    }

    /// <summary>
    /// Gives back the texture and any decoded pixels; the page is read again when it is next needed. A page that
    /// lives only in memory keeps its pixels (there is nothing to read it from).
    /// </summary>
    public void Release()
    {
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null;
        _owner = null;
        if (_decode == null) return;
        var decode = _decode;
        _decode = null;
        // A decode still running returns its buffer when it ends; nobody waits for it.
        decode.ContinueWith(t => { if (t.IsCompletedSuccessfully) _pool!.Return(t.Result); else _ = t.Exception; }, TaskScheduler.Default);
    }

    public void Destroy() => Release();
}
