using Engine.Graphics;
using Engine.Input;
using Engine.Platform;

namespace App;

/// <summary>
/// The chosen platform as the app hands it to the engine: the same window, sound and services, with the pointer
/// taken over by an input script when one is given, and a renderer that can keep a copy of a frame.
/// </summary>
internal sealed class HostPlatform : IPlatform
{
    private readonly IPlatform _inner;

    public HostPlatform(IPlatform inner)
    {
        _inner = inner;
        Capture = new FrameCapture(inner.Renderer);
    }

    public IPlatform Inner => _inner;
    public FrameCapture Capture { get; }
    /// <summary>Replaces the platform's input (an input script over it); null uses the platform's own.</summary>
    public IInputSource? InputOverride { get; set; }

    public IWindow Window => _inner.Window;
    public IRenderer Renderer => Capture;
    public IInputSource Input => InputOverride ?? _inner.Input;
    public IAudioDevice Audio => _inner.Audio;
    public IDeviceInfo Device => _inner.Device;
    public IUrlOpener Urls => _inner.Urls;
    public IReachability Reachability => _inner.Reachability;

    public void Dispose() => _inner.Dispose();
}

/// <summary>Passes drawing through; when asked, reads the whole finished frame just before it is shown.</summary>
internal sealed class FrameCapture : IRenderer
{
    private readonly IRenderer _inner;
    private bool _requested;
    private (int W, int H) _frameSize;

    public FrameCapture(IRenderer inner) => _inner = inner;

    /// <summary>The frame read after the last <see cref="RequestCapture"/>, or null.</summary>
    public Image? Captured { get; private set; }

    public void RequestCapture() => _requested = true;

    public void BeginFrame(Color clear) => _inner.BeginFrame(clear);

    public void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view)
    {
        _frameSize = (view.ScreenWidth, view.ScreenHeight);
        _inner.Draw(commands, view);
    }

    public Image ReadPixels(int x, int y, int width, int height) => _inner.ReadPixels(x, y, width, height);
    public void ReadPixels(int x, int y, Image into) => _inner.ReadPixels(x, y, into);

    public void EndFrame()
    {
        if (_requested)
        {
            _requested = false;
            Captured = _inner.ReadPixels(0, 0, _frameSize.W, _frameSize.H);
        }
        _inner.EndFrame();
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _inner.CreateTexture(width, height, rgba);
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) =>
        _inner.UpdateTexture(texture, x, y, width, height, rgba);
    public void DestroyTexture(TextureHandle texture) => _inner.DestroyTexture(texture);
}
