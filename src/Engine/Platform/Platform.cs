using System.Numerics;
using Engine.Graphics;
using Engine.Input;

namespace Engine.Platform;

/// <summary>
/// Everything the engine needs from the outside world, in narrow pieces. Two implementations exist: the Raylib
/// backend in its own assembly, Engine.Platform.Raylib (a real window, GL, sound), and the headless one here
/// (defined behaviour for tests and --headless).
/// </summary>
public interface IPlatform : IDisposable
{
    IWindow Window { get; }
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioDevice Audio { get; }
    IDeviceInfo Device { get; }
    IUrlOpener Urls { get; }
    IReachability Reachability { get; }
}

public interface IWindow
{
    /// <summary>Size of the drawable area in pixels.</summary>
    (int Width, int Height) Size { get; }
    /// <summary>Size of the drawable area in the display's own pixels (larger than <see cref="Size"/> on a high-density display).</summary>
    (int Width, int Height) PixelSize => Size;
    bool CloseRequested { get; }
    bool IsFullscreen { get; }
    void ToggleFullscreen();
    /// <summary>The window has the keyboard focus (the user is in it, not in another program).</summary>
    bool IsFocused { get; }
    /// <summary>The window is minimised (iconified): nothing of it is seen.</summary>
    bool IsMinimised { get; }
    /// <summary>Whether the mouse pointer is hidden over the window (for touch screens, where it only distracts).</summary>
    bool PointerHidden { get; set; }
    /// <summary>Orientation and sleep settings a phone would honour; a desktop accepts and logs them.</summary>
    void SetOrientationLandscapeOnly(bool landscapeOnly);
    void SetSleepTimeout(int seconds);
}

public interface IDeviceInfo
{
    /// <summary>Graphics memory in megabytes as the driver reports it (an estimate where it does not).</summary>
    int GraphicsMemoryMB { get; }
    (int Width, int Height) ScreenSize { get; }
    string Model { get; }
    string Language { get; }
    /// <summary>Whether this device runs Android; false on the desktop.</summary>
    bool IsAndroid { get; }
}

public interface IUrlOpener
{
    /// <summary>What may be opened; the game adds the folders whose files (or which folders) it opens.</summary>
    OutsideAddresses Rules { get; }

    /// <summary>
    /// Opens an address in the user's browser, mail program or file manager. Returns false when it could not,
    /// also when the rules refuse the address (which is then logged with the reason).
    /// </summary>
    bool Open(string url);
}

public enum Reachability { NotReachable, ViaCarrier, ViaLocalNetwork }

public interface IReachability
{
    Reachability Current { get; }
}
