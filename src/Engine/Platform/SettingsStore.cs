using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Typed persistent key/value settings in one small JSON file. Each key holds an int, a float or a string;
/// <c>TryGet…</c> tells a missing key (or one of another type) from a stored zero. Changes are written at the end of
/// the frame that made them, atomically: a temporary file is flushed to disk and then renamed over the old one, so a
/// crash leaves either the old or the new file. A file that cannot be read (not JSON, a key twice, a number that
/// is not finite, too large, not a plain file) is moved aside as "*.corrupt" and the store starts empty; non-finite
/// floats are refused on the way in too, since JSON cannot hold them and every later save would fail.
/// </summary>
public sealed class SettingsStore
{
    private readonly string _path;
    private readonly Log _log;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public SettingsStore(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    // Read at first use rather than in the constructor: the host attaches its log sinks after making the engine,
    // and a file set aside must be said where a grown-up will see it.
    private bool _loaded;
    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public bool TryGetInt(string key, out int value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var v) && v is float f) { value = f; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0) => TryGetFloat(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => TryGetString(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Warning($"[Settings] {key} = {value} refused: only finite numbers can be kept");
            return;
        }
        Put(key, value);
    }
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key) { EnsureLoaded(); if (_values.Remove(key)) _dirty = true; }

    private void Put(string key, object value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Changes not yet on disk: none after a save that worked, still there after one that failed.</summary>
    public bool HasUnsavedChanges => _dirty || _failedSave;

    public void SaveIfDirty() { if (_dirty) Save(); }

    // A save that failed keeps its changes unsaved but does not retry every frame: the next change tries again.
    private bool _failedSave;

    /// <summary>Writes the file now (atomically). A failure is logged and the changes stay pending.</summary>
    public void Save()
    {
        EnsureLoaded();
        var root = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)v },
            };
        }
        _dirty = false;
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            if (_failedSave) _log.Info($"[Settings] {_path} written again");
            _failedSave = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once per run of failures; the values stay in memory and the next change tries again.
            if (!_failedSave) _log.Error($"[Settings] cannot write {_path}: {ex.Message}; the settings are kept until a save works");
            _failedSave = true;
        }
    }

    private void Load()
    {
        AtomicFile.RemoveLeftoverTemporaries(_path);
        byte[] bytes;
        try { bytes = DataFile.ReadAllBytes(_path, DataFile.SmallDocumentLimit); }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(ex.Message);
            return;
        }
        try
        {
            ReadValues(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            SetAside(ex.Message);
        }
    }

    private void ReadValues(byte[] bytes)
    {
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            var k = property.Name;
            // A key twice would silently keep one of them; the file is not what this store writes.
            if (_values.ContainsKey(k)) throw new FormatException($"the key \"{k}\" appears twice");
            var entry = property.Value;
            if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{k}\" is not {{type: value}}");
            var fields = entry.EnumerateObject().ToList();
            if (fields.Count != 1) throw new FormatException($"entry \"{k}\" is not {{type: value}}");
            var (type, val) = (fields[0].Name, fields[0].Value);
            _values[k] = type switch
            {
                "int" when val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out var i) => i,
                "float" when val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out var f) && float.IsFinite(f) => f,
                "string" when val.ValueKind == JsonValueKind.String => val.GetString()!,
                "int" or "float" or "string" => throw new FormatException($"entry \"{k}\" holds {val.GetRawText()}, which is not a usable {type}"),
                _ => throw new FormatException($"entry \"{k}\" has unknown type \"{type}\""),
            };
        }
    }

    /// <summary>Moves the unreadable file out of the way, and says so only when the move worked.</summary>
    private void SetAside(string why)
    {
        var aside = _path + ".corrupt";
        try
        {
            if (Directory.Exists(_path))
            {
                if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
                else if (File.Exists(aside)) File.Delete(aside);
                Directory.Move(_path, aside);
            }
            else File.Move(_path, aside, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[Settings] {_path} is unreadable ({why}) and cannot be moved aside ({ex.Message}); starting with no settings");
            return;
        }
        _log.Warning($"[Settings] {_path} is unreadable ({why}); kept it as {aside} and started empty");
    }
}

/// <summary>Writes files so that a crash at any moment leaves either the old or the new content.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes to a temporary file in the same folder, flushes it to the disk, then renames it over the target.
    /// With <paramref name="backupPath"/> the previous file is kept there.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && File.Exists(path))
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            else
                File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a folder in the way: the half-written temporary must not be left behind.
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// A process killed while writing leaves its temporary file ("." + file name + "." + process id + ".tmp").
    /// Those of processes that no longer run are removed.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = "." + Path.GetFileName(path) + ".";
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(dir, prefix + "*.tmp").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            string pidText = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(pidText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
