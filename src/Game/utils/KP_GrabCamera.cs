using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Kettlepod.Base;

namespace Kettlepod.Cam;

/// <summary>
/// Grabs a rectangle of what its camera draws, optionally on a transparent background. The engine draws each frame
/// once, with the main camera, and the frame can be read only after drawing, so a grab is served at the end of the
/// frame in which it is asked for: <see cref="TakeScreenGrab"/> returns the texture at once and fills it then.
/// For a transparent grab the camera clears to transparent black for that one frame, and gets its own background
/// back afterwards. Put it on the main camera; another camera's grab is the main camera's picture.
/// </summary>
public class KP_GrabCamera : KP_Base
{
    private Texture? _debugTexture;
    private RectF _rect;
    private Color _defaultCameraColour;
    private Camera? _camera;
    private bool _previewReady; // the veil is drawn from the frame after the grab, so it is never in the picture
    public bool showBoundsPreview;

    public override void OnStart()
    {
        base.OnStart();
        _camera = GetComponent<Camera>();
        if (_camera == null) warn("no Camera on " + GameObject.Path + "; grabs keep the main camera's background");
        else _defaultCameraColour = _camera.Background;
    }

    public void ApplyTransparency()
    {
        if (_camera != null) _camera.Background = Color.Clear;
    }

    public void Reset()
    {
        if (_camera != null) _camera.Background = _defaultCameraColour;
    }

    /// <summary>
    /// A texture of <paramref name="rect"/>'s size (window pixels from the top-left) that receives the rectangle of
    /// this frame at its end; <paramref name="done"/> is called then. With <paramref name="transparent"/> the pixels
    /// the camera draws nothing on have alpha 0.
    /// </summary>
    public Texture TakeScreenGrab(RectF rect, bool transparent, Action<Texture>? done = null)
    {
        _rect = rect;
        if (showBoundsPreview)
        {
            _debugTexture?.Dispose();
            _debugTexture = CreateDebugTexture();
            _previewReady = false;
        }
        int w = Math.Max(1, (int)rect.Width), h = Math.Max(1, (int)rect.Height);
        var tex = new Texture(w, h);
        if (transparent) ApplyTransparency();
        if (_debugEnabled) Engine.Log.Info("[KP_GrabCamera] rect: " + rect);
        StartCoroutine(Fill(tex, rect, transparent, done));
        return tex;
    }

    private System.Collections.IEnumerator Fill(Texture tex, RectF rect, bool transparent, Action<Texture>? done)
    {
        yield return WaitForEndOfFrame.Instance;
        try
        {
            if (rect.Width >= 1 && rect.Height >= 1)
                tex.SetPixels(ScreenCapture.Read(Engine.Platform.Renderer, rect).ToImage());
        }
        finally
        {
            if (transparent) Reset();
            _previewReady = true;
        }
        done?.Invoke(tex);
    }

    /// <summary>One half-transparent red pixel: the veil over the last grab's rectangle.</summary>
    public Texture CreateDebugTexture()
    {
        var tex = new Texture(1, 1);
        tex.SetPixel(0, 0, new Color(1, 0, 0, 0.5f));
        return tex;
    }

    public override void OnDrawGui(Gui gui)
    {
        base.OnDrawGui(gui);
        if (_debugTexture != null && _previewReady) gui.Box(_rect, _debugTexture.GetPixel(0, 0));
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _debugTexture?.Dispose();
        _debugTexture = null;
    }
}
