namespace Engine.Platform;

/// <summary>A data file that is not a plain readable file of a sensible size; the message says why, for the log.</summary>
public sealed class DataFileException : IOException
{
    public DataFileException(string message) : base(message) { }
}

/// <summary>
/// Reads files of the data folder, which anything may have replaced: a folder, a named pipe (opening it would
/// wait for a writer for ever), a device, or a file far too large to be one of ours. Only a plain file is opened,
/// and never more than a cap is read.
/// </summary>
public static class DataFile
{
    /// <summary>The cap for small documents (profiles, settings): far above what the game writes.</summary>
    public const long SmallDocumentLimit = 1L << 20;

    /// <summary>The cap for pictures the game keeps (photos, tree pictures).</summary>
    public const long PictureLimit = 16L << 20;

    /// <summary>
    /// The whole file, when it is a plain file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="DataFileException"/> for something that
    /// is not a plain file or is too large, and the usual <see cref="IOException"/>s and
    /// <see cref="UnauthorizedAccessException"/> when reading fails.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new DataFileException($"{path} is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true })
            throw new DataFileException($"{path} is a link to something that is not a file");
        // Pipes, sockets and devices report no length; a plain empty file also has none and reads as empty
        // without being opened. Either way nothing can block here.
        if (info.Length == 0) return Array.Empty<byte>();
        if (info.Length > maxBytes)
            throw new DataFileException($"{path} is {info.Length} bytes, more than the {maxBytes} a file of this kind may have");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.None);
        // The file may grow while it is read: never more than the cap and one byte to tell.
        var buffer = new byte[Math.Min(info.Length + 1, maxBytes + 1)];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new DataFileException($"{path} grew past the {maxBytes} bytes a file of this kind may have");
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }
}
