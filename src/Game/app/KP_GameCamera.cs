using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Cam;

/// <summary>
/// Chooses the camera's zoom from the window's shape. Every scene is drawn for a 1024 × 768 middle, with full-screen
/// art running on at the sides, so a desktop window shows exactly that middle at its full height and more art at the
/// sides when it is wider than 4:3 (the authored zoom); a window squarer than 4:3 zooms out just enough to keep the
/// middle's whole width. (Phone-style thresholds that zoomed 16:9 out to 0.8 made a laptop's game a third smaller.)
/// A desktop window can change shape at any time, so the choice is made again whenever the window's size changes.
/// </summary>
public sealed class KP_GameCamera : KP_Base
{
    public const float RATIO_3x2 = 0.67f, RATIO_4x3 = 0.75f, RATIO_16x9 = 0.56f, RATIO_19_5x9 = 0.46f;

    private Camera? _camera;
    private (int W, int H) _sizeSeen;

    /// <summary>The zoom the layout was authored with, taken when the camera was created.</summary>
    public float defaultZoom = 1f;

    /// <summary>Window height ÷ width, rounded to two decimals (ties to even).</summary>
    public static float RatioOf(int width, int height) =>
        width <= 0 ? 0 : (float)Math.Round((double)height / width, 2, MidpointRounding.ToEven);

    public float Ratio => RatioOf(Engine.Platform.Window.Size.Width, Engine.Platform.Window.Size.Height);

    /// <summary>The width and height of the design's middle, which every window shows whole.</summary>
    public const float DESIGN_WIDTH = 1024f, DESIGN_HEIGHT = 768f;

    /// <summary>The zoom for a window of this size, given the authored one.</summary>
    public static float ZoomFor(int width, int height, float authored)
    {
        if (width <= 0 || height <= 0) return authored;
        float aspect = (float)width / height;
        return authored * MathF.Min(1f, aspect / (DESIGN_WIDTH / DESIGN_HEIGHT));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _camera = GetComponent<Camera>();
        if (_camera != null) defaultZoom = _camera.Zoom;
        Apply();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (Engine.Platform.Window.Size != _sizeSeen) Apply();
    }

    /// <summary>The current zoom ÷ the authored one turns authored lengths into what the window shows.</summary>
    public float ZoomRatio => _camera == null || _camera.Zoom == 0 ? 1f : defaultZoom / _camera.Zoom;

    private void Apply()
    {
        _sizeSeen = Engine.Platform.Window.Size;
        float ratio = Ratio;
        log("Ratio:" + ratio);
        if (_camera == null) return;
        float zoom = ZoomFor(_sizeSeen.W, _sizeSeen.H, defaultZoom);
        if (zoom != _camera.Zoom)
        {
            _camera.Zoom = zoom;
            log("Ratio:" + zoom);
        }
    }
}
