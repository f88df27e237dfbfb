using System.Xml;

namespace Engine.Content;

/// <summary>
/// Says whether the content that layout fields name (see <see cref="ContentRefAttribute"/>) exists. One validator
/// answers for one kind; the subsystem that owns the kind provides it (sprite frames from the sheets, clips and
/// their event methods from the animation files, and so on).
/// </summary>
public interface IContentReferenceValidator
{
    /// <summary>The kind this validator answers for: one of <see cref="ContentKind"/> or a subsystem's own.</summary>
    string Kind { get; }

    /// <summary>
    /// Adds one message per problem with the reference ("no sprite frame \"star_01\""), or nothing when it is good.
    /// The checker puts the layout's file and line in front. <see cref="ContentReference.ComponentsOnObject"/> tells
    /// what else is on the object, for checks such as "an event method no component has".
    /// </summary>
    void Validate(ContentReference reference, ICollection<string> problems);
}

/// <summary>A check of content files that no layout names line by line (all clip files, all sheets…).</summary>
public interface IContentFileCheck
{
    /// <summary>Adds every problem found, each with its own file and line.</summary>
    void Check(ContentStore store, ICollection<ContentError> errors);
}

/// <summary>
/// Reads every layout of a store and checks everything in it: the layout's own problems (component types,
/// fields, values, object paths, prefabs), then each content name through the validator of its kind, then the
/// file checks. Every problem is reported, as <c>file:line: what</c>. Used by the app's --check-content and by a test
/// over the real content.
/// </summary>
public sealed class ContentChecker
{
    private readonly Dictionary<string, List<IContentReferenceValidator>> _validators = new(StringComparer.Ordinal);
    private readonly List<IContentFileCheck> _fileChecks = new();

    public ContentChecker(ContentStore store) => Store = store;

    public ContentStore Store { get; }

    public ContentChecker Add(IContentReferenceValidator validator)
    {
        if (!_validators.TryGetValue(validator.Kind, out var list)) _validators[validator.Kind] = list = new();
        list.Add(validator);
        return this;
    }

    /// <summary>A validator from a function that returns the problem, or null when the reference is good.</summary>
    public ContentChecker Add(string kind, Func<ContentReference, string?> validate) => Add(new DelegateValidator(kind, validate));

    public ContentChecker Add(IContentFileCheck check)
    {
        _fileChecks.Add(check);
        return this;
    }

    /// <summary>
    /// The layouts the checker reads: every .xml below Scenes/ and Prefabs/, and any other .xml whose top element is
    /// &lt;scene&gt; or &lt;prefab&gt; (content/ holds other XML too).
    /// </summary>
    public IReadOnlyList<string> FindLayouts()
    {
        var found = new List<string>();
        foreach (var path in Store.List("", ResourceKind.Layout))
        {
            if (path.StartsWith("Scenes/", StringComparison.Ordinal) || path.StartsWith("Prefabs/", StringComparison.Ordinal)
                || IsLayoutFile(Store.Resolve(path, ResourceKind.Layout)))
                found.Add(path);
        }
        return found;
    }

    public ContentCheckReport Run()
    {
        var errors = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        void Report(ContentError e) { if (seen.Add(e)) errors.Add(e); }

        var layouts = FindLayouts();
        var uncheckedKinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int references = 0;
        var problems = new List<string>();
        foreach (var path in layouts)
        {
            var plan = Store.InspectLayout(path);
            foreach (var e in plan.Errors) Report(e);
            foreach (var r in plan.ContentReferences)
            {
                references++;
                if (!_validators.TryGetValue(r.Kind, out var validators))
                {
                    uncheckedKinds[r.Kind] = uncheckedKinds.GetValueOrDefault(r.Kind) + 1;
                    continue;
                }
                foreach (var v in validators)
                {
                    problems.Clear();
                    v.Validate(r, problems);
                    foreach (var p in problems) Report(new ContentError(r.File, r.Line, $"{r.Component}.{r.Field}: {p}"));
                }
            }
        }
        var fileErrors = new List<ContentError>();
        foreach (var check in _fileChecks) check.Check(Store, fileErrors);
        foreach (var e in fileErrors) Report(e);

        // Stable, so the problems of one line keep the order they were found in.
        var sorted = errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToArray();
        return new ContentCheckReport(sorted, layouts, references, uncheckedKinds);
    }

    private static bool IsLayoutFile(string file)
    {
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return reader.MoveToContent() == XmlNodeType.Element && reader.LocalName is "scene" or "prefab";
        }
        catch (XmlException)
        {
            return false; // not a layout; whoever owns the file checks it
        }
    }

    private sealed class DelegateValidator : IContentReferenceValidator
    {
        private readonly Func<ContentReference, string?> _validate;
        public DelegateValidator(string kind, Func<ContentReference, string?> validate) { Kind = kind; _validate = validate; }
        public string Kind { get; }
        public void Validate(ContentReference reference, ICollection<string> problems)
        {
            var problem = _validate(reference);
            if (problem != null) problems.Add(problem);
        }
    }
}

/// <summary>What a content check found.</summary>
public sealed class ContentCheckReport
{
    internal ContentCheckReport(IReadOnlyList<ContentError> errors, IReadOnlyList<string> layouts, int references,
                                IReadOnlyDictionary<string, int> uncheckedKinds)
    {
        Errors = errors;
        Layouts = layouts;
        ReferenceCount = references;
        UncheckedKinds = uncheckedKinds;
    }

    /// <summary>Every problem, sorted by file and line.</summary>
    public IReadOnlyList<ContentError> Errors { get; }
    public bool Ok => Errors.Count == 0;

    /// <summary>The resource paths of the layouts read.</summary>
    public IReadOnlyList<string> Layouts { get; }

    /// <summary>Content names found in layout fields.</summary>
    public int ReferenceCount { get; }

    /// <summary>Kinds named in layouts for which no validator was added, with how many names of each went uncheckedKinds.</summary>
    public IReadOnlyDictionary<string, int> UncheckedKinds { get; }

    /// <summary>One line per error, then a summary line.</summary>
    public override string ToString()
    {
        var lines = Errors.Select(e => e.ToString()).ToList();
        var summary = $"{Layouts.Count} layouts, {ReferenceCount} content names, {Errors.Count} problems";
        if (UncheckedKinds.Count > 0)
            summary += "; not checked (no validator): " + string.Join(", ", UncheckedKinds.Select(k => $"{k.Key} ×{k.Value}"));
        lines.Add(summary);
        return string.Join(Environment.NewLine, lines);
    }
}
