using System.Numerics;
using Engine.Graphics;
using Engine.Input;

namespace Engine.Platform.Headless;

/// <summary>
/// A platform without a window: a fixed-size virtual screen, scripted input, a renderer that keeps the last
/// frame's commands, and the headless audio clock. Used by tests and by the app's --headless mode.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int width = 1280, int height = 800, IRenderer? renderer = null, IAudioDevice? audio = null)
    {
        Window = new HeadlessWindow(width, height);
        Input = new ScriptedInput();
        Renderer = renderer ?? new RecordingRenderer(Window);
        Audio = audio ?? new HeadlessAudioDevice();
        Device = new HeadlessDevice(width, height);
    }

    public HeadlessWindow Window { get; }
    IWindow IPlatform.Window => Window;
    public IRenderer Renderer { get; set; }
    public ScriptedInput Input { get; }
    IInputSource IPlatform.Input => Input;
    public IAudioDevice Audio { get; }
    public HeadlessDevice Device { get; }
    IDeviceInfo IPlatform.Device => Device;
    public RecordingUrlOpener Urls { get; } = new();
    IUrlOpener IPlatform.Urls => Urls;
    public FixedReachability Reachability { get; } = new();
    IReachability IPlatform.Reachability => Reachability;

    public void Dispose() => Audio.Dispose();
}

public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(int w, int h) => Size = (w, h);
    public (int Width, int Height) Size { get; set; }
    public bool CloseRequested { get; set; }
    public bool IsFullscreen { get; private set; }
    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    /// <summary>Tests set these to play the window losing focus or being minimised.</summary>
    public bool IsFocused { get; set; } = true;
    public bool IsMinimised { get; set; }
    public bool PointerHidden { get; set; }
    public bool LandscapeOnly { get; private set; }
    public int SleepTimeout { get; private set; } = -1;
    public void SetOrientationLandscapeOnly(bool landscapeOnly) => LandscapeOnly = landscapeOnly;
    public void SetSleepTimeout(int seconds) => SleepTimeout = seconds;
}

public sealed class HeadlessDevice : IDeviceInfo
{
    public HeadlessDevice(int w, int h) => ScreenSize = (w, h);
    public int GraphicsMemoryMB { get; set; } = 1024;
    public (int Width, int Height) ScreenSize { get; set; }
    public string Model { get; set; } = "headless";
    public string Language { get; set; } = "English";
    public bool IsAndroid { get; set; }
}

/// <summary>
/// Keeps every address it was asked to open, as a phone would open it (store app links included); it holds the
/// rules for the callers that check an address before they hand it over.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public OutsideAddresses Rules { get; } = new();
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

public sealed class FixedReachability : IReachability
{
    public Reachability Current { get; set; } = Platform.Reachability.ViaLocalNetwork;
}

/// <summary>
/// Pointer and key input that a test or an input script plays in. Every call queues one change; each frame takes
/// one queued change (so a press and a release queued together land in two successive frames, as a real tap does).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action> _queue = new();
    private RawInput _state = new() { PointerInside = true, KeysPressed = new List<Key>() };

    public int Pending => _queue.Count;

    public void Press(Vector2 screen) => _queue.Enqueue(() => { _state.Pointer = screen; _state.PointerPressed = true; });
    public void Move(Vector2 screen) => _queue.Enqueue(() => _state.Pointer = screen);
    public void Release() => _queue.Enqueue(() => _state.PointerPressed = false);
    public void Key(Key key) => _queue.Enqueue(() => _state.KeysPressed.Add(key));
    /// <summary>Characters typed on the keyboard, all in one frame.</summary>
    public void Type(string text) => _queue.Enqueue(() => _state.TypedText = text);
    /// <summary>The mouse wheel turned by this many notches (positive: away from the user), in one frame.</summary>
    public void Scroll(float notches) => _queue.Enqueue(() => _state.Wheel = notches);
    /// <summary>A frame in which nothing changes.</summary>
    public void Idle() => _queue.Enqueue(() => { });

    public RawInput Poll()
    {
        _state.KeysPressed.Clear(); // the engine copies the keys out at once
        _state.TypedText = null;
        _state.Wheel = 0;
        if (_queue.Count > 0) _queue.Dequeue()();
        return _state;
    }
}

/// <summary>Keeps a copy of the last frame's draw commands; reads pixels as transparent black.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly IWindow _window;
    private int _nextTexture = 1;

    public RecordingRenderer(IWindow window) => _window = window;

    public DrawCommand[] LastFrame { get; private set; } = Array.Empty<DrawCommand>();
    public int FramesDrawn { get; private set; }

    public void BeginFrame(Color clear) { }
    public void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view) => LastFrame = commands.ToArray();
    public Image ReadPixels(int x, int y, int width, int height) => new(width, height);
    public void EndFrame() => FramesDrawn++;
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_nextTexture++, width, height);
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }
    public void DestroyTexture(TextureHandle texture) { }
}
