using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Graphics;
using Engine.Net;
using Kettlepod.Base;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The holder on the root of a paintable picture: saves the painting of its first drawing area (the object at
/// "DrawAreas/DrawingArea1/DrawingArea" below it) as the PNG file N + "_" + <see cref="drawingName"/> + ".png" in the
/// current profile's folder, N being the profile's slot, and loads it back.
/// </summary>
public class Drawing : KP_Base
{
    public const string AREA_PATH = "DrawAreas/DrawingArea1/DrawingArea";

    /// <summary>Seconds a saved picture may take to be read before the load gives up.</summary>
    public const float LOAD_TIMEOUT = 10f;

    public string drawingName = "";
    private bool _loaded;

    /// <summary>The first drawing area below the holder, or null.</summary>
    public DrawingArea? FirstArea => GameObject.Find(AREA_PATH)?.GetComponent<DrawingArea>();

    /// <summary>N + "_" + drawingName for the current profile; null without one.</summary>
    public string? FileName
    {
        get
        {
            var profile = KP_UserProfileManager.Of(Engine).CurrentProfile;
            return profile == null ? null : profile.profileId.ToString(CultureInfo.InvariantCulture) + "_" + drawingName;
        }
    }

    public bool SaveDrawing()
    {
        var tex = FirstArea?.texture;
        var name = FileName;
        if (tex == null || name == null)
        {
            warn(tex == null ? "SaveDrawing(): no drawing area with a texture at " + AREA_PATH : "SaveDrawing(): no current profile");
            return false;
        }
        return KP_TextureLoader.SaveTexture(Engine, name, tex);
    }

    /// <summary>Starts reading the saved picture into the first area's texture; a missing file leaves it as it is.</summary>
    public void LoadDrawing()
    {
        var tex = FirstArea?.texture;
        var name = FileName;
        if (tex == null || name == null) return;
        StartCoroutine(KP_TextureLoader.LoadTexture(Engine, name, tex));
    }

    /// <summary>A routine: loads the saved picture into the first area and sets <see cref="IsBuilt"/> when it came.</summary>
    public IEnumerator IterateLoadDrawing()
    {
        var tex = FirstArea?.texture;
        var name = FileName;
        if (tex == null || name == null) yield break;
        Texture? kept = null;
        yield return loadAsset(name, tex, t => kept = t);
        if (kept != null) _loaded = true;
    }

    /// <summary>
    /// A routine: reads CurrentProfileFolder + fname + ".png" into <paramref name="tex"/> and calls
    /// <paramref name="result"/> with it, or with null when the read fails or takes longer than
    /// <see cref="LOAD_TIMEOUT"/>. A missing file ends the routine after one frame without calling result.
    /// </summary>
    public IEnumerator loadAsset(string fname, Texture tex, Action<Texture?> result)
    {
        var path = KP_TextureLoader.FullPath(Engine, fname);
        if (path == null) yield break;
        Engine.Log.Info("[MatDrawing] loadAsset() Attempting to load from: " + path);
        if (!File.Exists(path))
        {
            yield return null;
            yield break;
        }
        var request = WebRequest.Get(this, KP_TextureLoader.FileUrl("file://", path), timeoutSeconds: LOAD_TIMEOUT);
        float waited = 0;
        while (!request.IsDone && waited < LOAD_TIMEOUT)
        {
            yield return null;
            waited += Engine.Time.Delta;
        }
        if (request.IsDone && string.IsNullOrEmpty(request.Error) && KP_TextureLoader.Decode(Engine, request.Bytes, tex, path))
        {
            result(tex);
            yield break;
        }
        if (!request.IsDone) request.Cancel("gave up waiting");
        else if (!string.IsNullOrEmpty(request.Error)) warn("loadAsset() " + path + ": " + request.Error);
        result(null);
    }

    public void ClearMat() => FirstArea?.resetArea();

    public bool IsBuilt() => _loaded;
}
