namespace Engine.Content;

/// <summary>One problem in a content file, at a line (0 when the whole file is meant).</summary>
public readonly record struct ContentError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// A content file could not be used. Carries every problem found in it (and in the files it pulls in), not just
/// the first; the message lists them all, one per line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors, Exception? inner = null)
        : base(Describe(errors), inner) => Errors = errors;

    public ContentException(ContentError error) : this(new[] { error }) { }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 1) return errors[0].ToString();
        return $"{errors.Count} content errors:{Environment.NewLine}" + string.Join(Environment.NewLine, errors);
    }
}
