using System.Collections;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Net;
using Engine.Platform;
using Kettlepod.User;

namespace Kettlepod.Utils;

/// <summary>
/// Moves pictures between textures and PNG files in the current profile's folder (the profile store's
/// <see cref="KP_UserProfileManager.CurrentProfileFolder"/>). A name is a bare file name without ".png": the
/// callers build it as the slot number, "_" and a picture name. Saving writes the whole file atomically and makes
/// the folder when it is missing; failures are logged and the call returns false. Loading is a routine that the
/// caller starts on one of its components; the texture changes when it ends.
/// </summary>
public static class KP_TextureLoader
{
    private const string LOG_PREFIX = "[KP_TextureLoader] ";

    /// <summary>
    /// The file a name stands for, or null (logged) without a current profile or for a name that would leave the
    /// folder: names come from layouts and saved state, so they never get to choose the directory.
    /// </summary>
    public static string? FullPath(GameEngine engine, string fname)
    {
        if (!IsPlainName(fname))
        {
            engine.Log.Error(LOG_PREFIX + $"\"{fname}\" is not a plain picture name; nothing is read or written");
            return null;
        }
        string? folder = KP_UserProfileManager.Of(engine).CurrentProfileFolder;
        if (folder == null)
        {
            engine.Log.Warning(LOG_PREFIX + $"no current profile, so the picture {fname} has no folder");
            return null;
        }
        return folder + fname + ".png";
    }

    private static bool IsPlainName(string fname) =>
        fname.Length > 0 && fname != "." && fname != ".." && fname.IndexOfAny(new[] { '/', '\\', '\0' }) < 0;

    // ------------------------------------------------------------------ save

    public static bool SaveTexture(GameEngine engine, string fname, Texture tex) =>
        Write(engine, fname, () => tex.EncodePng());

    public static void SaveTextureRange(GameEngine engine, string fname, IReadOnlyList<Texture> textures)
    {
        for (int i = 0; i < textures.Count; i++) SaveTexture(engine, RangeName(fname, i), textures[i]);
    }

    /// <summary>Saves a bilinearly resized copy, width × scl by height × scl (truncated); the texture is unchanged.</summary>
    public static bool SaveScaledTexture(GameEngine engine, string fname, Texture tex, float scl)
    {
        int w = (int)(tex.Width * scl), h = (int)(tex.Height * scl);
        if (w <= 0 || h <= 0)
        {
            engine.Log.Error(LOG_PREFIX + $"SaveScaledTexture() {fname}: scale {scl.ToString(CultureInfo.InvariantCulture)} of {tex.Width}x{tex.Height} leaves no picture");
            return false;
        }
        return Write(engine, fname, () => PngCodec.Encode(ImageResize.Bilinear(tex.ToImage(), w, h)));
    }

    public static void SaveScaledTextureRange(GameEngine engine, string fname, IReadOnlyList<Texture> textures, float scl)
    {
        for (int i = 0; i < textures.Count; i++) SaveScaledTexture(engine, RangeName(fname, i), textures[i], scl);
    }

    /// <summary>The name of the texture at position <paramref name="index"/> (from 0) of a range: fname + "_" + (index + 1).</summary>
    public static string RangeName(string fname, int index) => fname + "_" + (index + 1).ToString(CultureInfo.InvariantCulture);

    private static bool Write(GameEngine engine, string fname, Func<byte[]> encode)
    {
        var path = FullPath(engine, fname);
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllBytes(path, encode());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            engine.Log.Error(LOG_PREFIX + $"cannot write {path}: {ex.Message}");
            return false;
        }
    }

    // ------------------------------------------------------------------ load

    /// <summary>A routine: decodes the picture into <paramref name="tex"/> (which takes its size), read as "file:///" + path.</summary>
    public static IEnumerator LoadTexture(GameEngine engine, string fname, Texture tex) =>
        Load(engine, "LoadTexture()", fname, tex, "file:///", checkError: true);

    /// <summary>The same, read as "file://" + path.</summary>
    public static IEnumerator LoadTextureSized(GameEngine engine, string fname, Texture tex) =>
        Load(engine, "LoadTextureSized()", fname, tex, "file://", checkError: true);

    /// <summary>
    /// The same, read as "file://" + path, decoding whatever came back without looking at the request's error
    /// (bytes that are no picture still leave the texture as it was).
    /// </summary>
    public static IEnumerator LoadIntoTexture(GameEngine engine, string fname, Texture tex) =>
        Load(engine, "LoadIntoTexture()", fname, tex, "file://", checkError: false);

    /// <summary>"file:///" + path and "file://" + path name the same file, whether or not the path starts with "/".</summary>
    public static string FileUrl(string scheme, string path) =>
        scheme == "file:///" ? scheme + path.TrimStart('/') : scheme + path;

    private static IEnumerator Load(GameEngine engine, string operation, string fname, Texture tex, string scheme, bool checkError)
    {
        var path = FullPath(engine, fname);
        if (path == null) yield break;
        engine.Log.Info(LOG_PREFIX + operation + " Attempting to load from: " + path);
        if (!File.Exists(path))
        {
            yield return null;
            yield break;
        }
        var request = WebClient.Of(engine).Get(FileUrl(scheme, path));
        yield return request;
        if (checkError && !string.IsNullOrEmpty(request.Error))
        {
            engine.Log.Warning(LOG_PREFIX + operation + " " + path + ": " + request.Error);
            yield break;
        }
        Decode(engine, request.Bytes, tex, path);
    }

    /// <summary>Decodes PNG bytes into the texture; false (logged) when they are no picture, the texture then unchanged.</summary>
    public static bool Decode(GameEngine engine, byte[] bytes, Texture tex, string from)
    {
        try
        {
            tex.LoadPng(bytes);
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            engine.Log.Warning(LOG_PREFIX + $"{from} is not a picture: {ex.Message}");
            return false;
        }
    }

    // ------------------------------------------------------------------ content

    /// <summary>
    /// A standalone picture of the content (a resource path without extension, such as "Textures/Trees/Tree1_1x")
    /// as a new CPU texture that can be painted; null, logged with the file, when it is missing or unreadable.
    /// </summary>
    public static Texture? LoadContentTexture(GameEngine engine, string resourcePath)
    {
        var content = engine.Content;
        if (content == null)
        {
            engine.Log.Error(LOG_PREFIX + $"no content folder, so the picture {resourcePath} cannot be read");
            return null;
        }
        string file = "";
        try
        {
            if (!content.TryResolve(resourcePath, ResourceKind.Texture, out file))
            {
                engine.Log.Error(LOG_PREFIX + $"picture \"{resourcePath}\" not found (looked for {resourcePath}.png in {content.Root})");
                return null;
            }
            return Texture.DecodePng(File.ReadAllBytes(file));
        }
        catch (ArgumentException ex) when (file.Length == 0)
        {
            engine.Log.Error(LOG_PREFIX + ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            engine.Log.Error(LOG_PREFIX + $"{content.DisplayName(file)}: cannot read the picture: {ex.Message}");
            return null;
        }
    }
}
