namespace Kettlepod;

/// <summary>
/// What the start-up needs of an Android device: its SDK level, runtime permissions and the expansion-file
/// downloader of the store build. The desktop build answers "not Android" and does nothing; tests drive a fake.
/// </summary>
public interface IAndroidServices
{
    bool IsAndroid { get; }
    int SdkLevel { get; }
    /// <summary>Asks for a permission; <paramref name="answered"/> gets whether it was granted (never on desktop).</summary>
    void RequestPermission(string permission, Action<bool>? answered);
    /// <summary>The expansion storage folder, or null when there is none.</summary>
    string? ExpansionStoragePath { get; }
    bool MainExpansionFileExists(string storagePath);
    void StartExpansionDownload();
}

/// <summary>The desktop: not Android, no permissions to ask, no expansion file.</summary>
public sealed class DesktopAndroidServices : IAndroidServices
{
    public bool IsAndroid => false;
    public int SdkLevel => 0;
    public void RequestPermission(string permission, Action<bool>? answered) { }
    public string? ExpansionStoragePath => null;
    public bool MainExpansionFileExists(string storagePath) => false;
    public void StartExpansionDownload() { }
}
