/*
 * Compiles XML layout files into LayoutPlan objects and caches them by resource path.
 * LayoutLibrary.Get resolves the file and runs a LayoutCompiler made for that one file; a placed
 * prefab leads back into Get, with the list of paths under compilation passed along to detect
 * cycles. The compiler walks the XML top down, from objects to components to fields, and puts off
 * object references until the whole tree is known. Problems in a layout are collected as
 * ContentErrors in the plan instead of being thrown, so one pass can report many.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Keeps the compiled layouts of one store. A layout is read once; later requests get the same plan (with the same
/// errors, when it has some).
/// </summary>
internal sealed class LayoutLibrary
{
    private readonly ContentStore _store;
    /// <summary>
    /// Keys compare by exact case, so two spellings of a path are separate entries.
    /// </summary>
    private readonly Dictionary<string, LayoutPlan> _plans = new(StringComparer.Ordinal);
    /// <summary>
    /// Held during the whole compile. Compiling a prefab calls Get again on the same thread, which
    /// works because a C# lock can be re-entered by its owner.
    /// </summary>
    private readonly object _gate = new();

    public LayoutLibrary(ContentStore store) => _store = store;

    /// <summary>The plan of a layout; a missing file gives a plan whose only error says so (not kept).</summary>
    public LayoutPlan Get(string resourcePath) => Get(resourcePath, new List<string>());

    /// <summary>
    /// The list holds the resource paths now being compiled, outermost first. Nested calls must
    /// pass on the same list, or UsePrefab could not see a cycle.
    /// </summary>
    internal LayoutPlan Get(string resourcePath, List<string> compiling)
    {
        lock (_gate)
        {
            if (_plans.TryGetValue(resourcePath, out var plan)) return plan;
            ContentStore.CheckResourcePath(resourcePath);
            if (!_store.TryResolve(resourcePath, ResourceKind.Layout, out var file))
            {
                var missing = new LayoutPlan(resourcePath, _store.DisplayRoot + "/" + resourcePath + ".xml");
                missing.Errors = new[] { new ContentError(missing.File, 0, $"no layout \"{resourcePath}\" (looked for {missing.File})") };
                // Since this plan is not stored, a file that appears later is found by the next
                // request.
                return missing;
            }
            // The path is on the list only while its file compiles; the finally block removes it
            // even if Compile throws, so the shared list stays balanced.
            compiling.Add(resourcePath);
            try { plan = new LayoutCompiler(_store, this, resourcePath, file, compiling).Compile(); }
            finally { compiling.RemoveAt(compiling.Count - 1); }
            _plans[resourcePath] = plan;
            return plan;
        }
    }
}

/// <summary>
/// Reads one layout file into a <see cref="LayoutPlan"/>, collecting every problem with its line. The format is
/// described in docs/layouts.md.
/// </summary>
internal sealed class LayoutCompiler
{
    /// <summary>How deep objects may nest in one layout file; the deepest shipped layout uses a handful of levels.</summary>
    public const int MaxObjectDepth = 64;

    /// <summary>The largest layout file read, in characters.</summary>
    public const long MaxCharacters = 8L << 20;

    /// <summary>
    /// A DTD or a document over MaxCharacters (8 × 1,048,576 = 8,388,608 characters) makes the
    /// reader throw an XmlException, which Compile turns into an ordinary layout error.
    /// </summary>
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        MaxCharactersInDocument = MaxCharacters,
    };

    /// <summary>
    /// Used for the error message only. The switch in CompileObject decides what is accepted, so a
    /// new attribute must be added in both places.
    /// </summary>
    private static readonly string[] ObjectAttributes = { "name", "tag", "layer", "active", "position", "scale", "rotation", "prefab" };

    private readonly ContentStore _store;
    private readonly LayoutLibrary _library;
    private readonly string _file;
    private readonly string _fullPath;
    private readonly List<string> _compiling;
    private readonly LayoutPlan _plan;
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Filled while the tree is read and resolved after it, so that a path may name an object
    /// further down the file.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    private readonly List<PendingContent> _content = new();
    /// <summary>
    /// Caches failures as well: a type that cannot be a field value has a null Shape and the reason
    /// in Why.
    /// </summary>
    private readonly Dictionary<Type, (ValueShape? Shape, string? Why)> _shapes = new();
    /// <summary>
    /// Includes the objects inside placed prefabs. Placing a prefab of 5 objects counts 1 for the
    /// element and 4 more in UsePrefab.
    /// </summary>
    private int _objectCount;

    /// <param name="Chain">The owner object and its ancestors up to the file's top, each with its index among its siblings.</param>
    private readonly record struct PendingReference(ReferenceValue Value, (ObjectPlan Node, int Index)[] Chain, string Where);

    /// <summary>
    /// Keeps the node and not its component types, because components read later can still add to
    /// that list; Finish copies it once it is complete.
    /// </summary>
    private readonly record struct PendingContent(string Kind, string Value, int Line, ObjectPlan Node, string ObjectPath, string Component, string Field);

    public LayoutCompiler(ContentStore store, LayoutLibrary library, string resourcePath, string fullPath, List<string> compiling)
    {
        _store = store;
        _library = library;
        _compiling = compiling;
        _file = store.DisplayName(fullPath);
        _plan = new LayoutPlan(resourcePath, _file);
        _fullPath = fullPath;
    }

    /// <summary>
    /// Returns a plan even for an unreadable file, so callers must look at Errors before building
    /// from it.
    /// </summary>
    public LayoutPlan Compile()
    {
        XDocument doc;
        try
        {
            using var reader = XmlReader.Create(_fullPath, ReaderSettings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            Error(ex.LineNumber, $"unreadable XML: {ex.Message}");
            return Finish();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            // The reader refuses some declarations ("1.0x") with these; a file may also vanish or be unreadable.
            Error(1, $"unreadable XML: {ex.Message}");
            return Finish();
        }

        // Root cannot be null here, since loading a document without a root element throws an
        // XmlException.
        var root = doc.Root!;
        _plan.RootLine = LineOf(root);
        var kind = root.Name.LocalName;
        if (kind != "scene" && kind != "prefab")
        {
            Error(root, $"a layout starts with <scene> or <prefab>, not <{kind}>");
            return Finish();
        }
        _plan.IsScene = kind == "scene";
        foreach (var a in root.Attributes())
            if (!a.IsNamespaceDeclaration) Error(a, $"unknown attribute \"{a.Name}\" on <{kind}>");

        // One list serves as the stack of open objects for the whole walk. CompileObject pushes
        // and pops its own entry, so it is empty again between top-level objects.
        var chain = new List<(ObjectPlan, int)>();
        foreach (var node in root.Nodes())
        {
            if (node is XText text) { ComplainAboutText(text, kind); continue; }
            if (node is not XElement el) continue;
            if (el.Name.LocalName != "object")
            {
                Error(el, $"unknown element <{el.Name}> in <{kind}> (expected <object>)");
                continue;
            }
            // The index is the number of roots accepted so far, so skipped elements leave no gap
            // and it equals the object's position in Roots.
            var obj = CompileObject(el, chain, _plan.Roots.Count, "");
            _plan.Roots.Add(obj);
        }
        if (!_plan.IsScene && _plan.Roots.Count != 1)
            Error(root, $"a prefab has exactly one top-level <object>, this one has {_plan.Roots.Count}");

        // Must wait until every root is compiled: Resolve searches the finished child lists and
        // component types.
        foreach (var r in _references) Resolve(r);
        return Finish();
    }

    /// <summary>
    /// Each return of Compile goes through here, so Errors, ObjectCount and ContentReferences are
    /// filled in after a failure too.
    /// </summary>
    private LayoutPlan Finish()
    {
        _plan.Errors = _errors.ToArray();
        _plan.ObjectCount = _objectCount;
        _plan.ContentReferences = _content
            .Select(c => new ContentReference(c.Kind, c.Value, _file, c.Line, c.ObjectPath, c.Component, c.Field, c.Node.AllComponentTypes.ToArray()))
            .ToArray();
        return _plan;
    }

    // ---------------------------------------------------------------- objects

    private ObjectPlan CompileObject(XElement el, List<(ObjectPlan Node, int Index)> chain, int index, string parentPath)
    {
        var obj = new ObjectPlan { Line = LineOf(el) };
        _objectCount++;
        foreach (var a in el.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            var value = a.Value;
            switch (a.Name.LocalName)
            {
                case "name":
                    // A bad name is reported but still stored, which lets the children be checked
                    // and avoids a second error about a missing name. A '/' would clash with the
                    // separator in reference paths.
                    if (value.Length == 0 || value.Contains('/')) Error(a, $"object name \"{value}\" must be non-empty and without '/'");
                    obj.Name = value;
                    obj.NameGiven = true;
                    break;
                case "tag": obj.Tag = value; break;
                case "layer":
                    // The invariant culture makes a file read the same on every machine. \" -3 \"
                    // gives -3, while \"2.5\" is an error.
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var layer)) obj.Layer = layer;
                    else Error(a, $"layer \"{value}\" is not a whole number");
                    break;
                case "active":
                    if (bool.TryParse(value.Trim(), out var active)) obj.Active = active;
                    else Error(a, $"active \"{value}\" is not true or false");
                    break;
                case "position":
                    if (ValueShape.TryParsePosition(value, out var p)) obj.Position = p;
                    else Error(a, $"position \"{value}\" is not \"x y\" or \"x y z\"");
                    break;
                case "scale":
                    if (ValueShape.TryParseScale(value, out var s)) obj.Scale = s;
                    else Error(a, $"scale \"{value}\" is not one number or \"x y\"");
                    break;
                case "rotation":
                    // Accepts an exponent, so \"1.5e1\" gives 15, but \"1,5\" is an error under
                    // any system language.
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var r)) obj.Rotation = r;
                    else Error(a, $"rotation \"{value}\" is not a number (degrees)");
                    break;
                case "prefab":
                    obj.Prefab = UsePrefab(a, value);
                    break;
                default:
                    Error(a, $"unknown attribute \"{a.Name}\" on <object> (expected {string.Join(", ", ObjectAttributes)})");
                    break;
            }
        }

        var root = obj.PrefabRoot;
        if (!obj.NameGiven)
        {
            // An unnamed instance takes the prefab root's name. If the prefab attribute is present
            // but failed, UsePrefab has already reported it, so no missing name is added on top.
            if (root != null) obj.Name = root.Name;
            else if (el.Attribute("prefab") == null) Error(el, "<object> needs a name");
        }
        // The prefab's children and types come first because the builder creates them first. With
        // two children in the prefab, the first one added here gets index 2. They are copied into
        // this object's own lists, since the prefab's plan is cached and shared by other layouts.
        if (root != null)
        {
            obj.AllChildren.AddRange(root.AllChildren);
            obj.AllComponentTypes.AddRange(root.AllComponentTypes);
        }

        var path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        chain.Add((obj, index));
        foreach (var node in el.Nodes())
        {
            if (node is XText text) { ComplainAboutText(text, "object"); continue; }
            if (node is not XElement child) continue;
            var name = child.Name.LocalName;
            if (name == "object")
            {
                // The chain already includes this object, so level 64 is accepted and a child at
                // level 65 is refused. A placed prefab starts with a chain of its own, so the
                // count is per file.
                if (chain.Count >= MaxObjectDepth)
                {
                    // Objects are compiled, built and walked recursively: a hostile depth would end the process.
                    Error(child, $"objects nest more than {MaxObjectDepth} deep here; the deeper ones are left out");
                    continue;
                }
                var c = CompileObject(child, chain, obj.AllChildren.Count, path);
                // Children holds only what this file adds and is what the builder walks;
                // AllChildren also has the prefab's children and is what paths and indexes use.
                obj.Children.Add(c);
                obj.AllChildren.Add(c);
            }
            else if (name is "scene" or "prefab")
                Error(child, $"<{name}> only starts a file; use <object prefab=\"…\"> to place a prefab");
            else
                CompileComponent(child, obj, chain, path);
        }
        chain.RemoveAt(chain.Count - 1);
        return obj;
    }

    /// <summary>
    /// Returns null after reporting an error at the placing attribute, and the object is then
    /// compiled as if it had no prefab.
    /// </summary>
    private LayoutPlan? UsePrefab(XAttribute at, string path)
    {
        try { ContentStore.CheckResourcePath(path); }
        catch (ArgumentException ex) { Error(at, ex.Message); return null; }
        // Must come before the library call: a plan is stored only when finished, so a cycle would
        // recurse without end. If A places B and B places A, the list is A, B and the message
        // shows A → B → A.
        if (_compiling.Contains(path))
        {
            Error(at, $"prefab \"{path}\" contains itself ({string.Join(" → ", _compiling.Append(path))})");
            return null;
        }
        if (!_store.Exists(path, ResourceKind.Layout))
        {
            Error(at, $"prefab \"{path}\" not found (looked for {_store.DisplayRoot}/{path}.xml)");
            return null;
        }
        var plan = _library.Get(path, _compiling);
        _plan._prefabsUsed.Add(path);
        if (plan.Errors.Count > 0)
        {
            Error(at, $"prefab \"{path}\" has {plan.Errors.Count} error(s), listed with its file");
            // The prefab's errors are passed up so that the outer plan lists them too. Contains
            // drops repeats, as when one file places the same broken prefab twice.
            foreach (var e in plan.Errors)
                if (!_errors.Contains(e)) _errors.Add(e);
            return null;
        }
        if (plan.IsScene)
        {
            Error(at, $"\"{path}\" is a scene; only a <prefab> file can be placed");
            return null;
        }
        _objectCount += plan.ObjectCount - 1; // the instance element itself was counted as one
        return plan;
    }

    // ---------------------------------------------------------------- components and fields

    private void CompileComponent(XElement el, ObjectPlan obj, List<(ObjectPlan Node, int Index)> chain, string objectPath)
    {
        var typeName = el.Name.LocalName;
        if (!_store.Components.TryGet(typeName, out var type))
        {
            // Looks for a registered name that differs only in case, purely to offer it in the
            // message.
            var near = _store.Components.All.FirstOrDefault(t => t.Name.Equals(typeName, StringComparison.OrdinalIgnoreCase));
            Error(el, $"unknown component type \"{typeName}\"" + (near != null ? $" (did you mean \"{near.Name}\"?)" : " (not registered)"));
            return;
        }
        // On a placed prefab, a type its root already has means "change that one".
        var prefabTypes = obj.PrefabRoot?.AllComponentTypes;
        // Searches the prefab root's types for the exact type and takes the first match. With
        // ShapeRenderer and BoxCollider on the root, <BoxCollider> gives 1 and changes that
        // component, while <RigidBody> gives -1 and becomes a new one.
        int overrides = prefabTypes?.IndexOf(type.Type) ?? -1;
        var component = new ComponentPlan(type, LineOf(el)) { Overrides = overrides >= 0 ? overrides : null };
        obj.Components.Add(component);
        // An override adds no entry, because the list must match the live components one for one.
        if (overrides < 0) obj.AllComponentTypes.Add(type.Type);
        // Shared by the attribute and element loops, so a field written in both forms is reported
        // as set twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var a in el.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            var field = FindField(type, a.Name.LocalName, a, seen);
            if (field != null) AddField(component, field, a.Value, null, LineOf(a), obj, chain, objectPath);
        }
        foreach (var node in el.Nodes())
        {
            if (node is XText text) { ComplainAboutText(text, typeName); continue; }
            if (node is not XElement fieldEl) continue;
            var field = FindField(type, fieldEl.Name.LocalName, fieldEl, seen);
            if (field == null) continue;
            if (fieldEl.HasAttributes)
                foreach (var a in fieldEl.Attributes()) Error(a, $"unknown attribute \"{a.Name}\" on field <{fieldEl.Name}>");
            var items = fieldEl.Elements().ToList();
            // Without child elements, the text is handled just as an attribute value would be,
            // including ';' lists.
            if (items.Count == 0)
            {
                AddField(component, field, fieldEl.Value.Trim(), null, LineOf(fieldEl), obj, chain, objectPath);
                continue;
            }
            // Wrong elements are reported and left out, while the real items are still compiled so
            // that their errors show up too.
            foreach (var item in items)
                if (item.Name.LocalName != "item") Error(item, $"unknown element <{item.Name}> in field <{fieldEl.Name}> (a list has <item> elements)");
            AddField(component, field, null, items.Where(i => i.Name.LocalName == "item").ToList(), LineOf(fieldEl), obj, chain, objectPath);
        }
    }

    private FieldBinding? FindField(ComponentType type, string name, XObject at, HashSet<string> seen)
    {
        var field = type.FindField(name, out var ambiguous);
        if (field == null)
        {
            Error(at, ambiguous != null
                ? $"{type.Name} field \"{name}\" is ambiguous: write one of {string.Join(", ", ambiguous)} exactly"
                : $"{type.Name} has no field or property \"{name}\"");
            return null;
        }
        // Compares the name of the field that was found, not the name as written, so two spellings
        // that lead to one field count as a duplicate.
        if (!seen.Add(field.Name))
        {
            Error(at, $"{type.Name} field \"{field.Name}\" is set twice");
            return null;
        }
        return field;
    }

    /// <summary>
    /// Exactly one of text and items is non-null. Nothing is added to the component when the value
    /// fails to compile; the reason is in the error list by then.
    /// </summary>
    private void AddField(ComponentPlan component, FieldBinding field, string? text, List<XElement>? items, int line,
                          ObjectPlan obj, List<(ObjectPlan Node, int Index)> chain, string objectPath)
    {
        var shape = ShapeOf(field.ValueType, out var why);
        var where = $"{component.Type.Name}.{field.Name}";
        if (shape == null) { Error(line, $"{where}: {why}"); return; }

        CompiledValue? value;
        if (shape is SequenceShape seq)
        {
            // \"a; b\" becomes two trimmed parts and \"a;;b\" three, the middle one empty. Blank
            // text gives an empty list, not a list with one empty item.
            var parts = new List<(string Text, int Line)>();
            if (items != null) parts.AddRange(items.Select(i => (i.Value.Trim(), LineOf(i))));
            else if (!string.IsNullOrWhiteSpace(text)) parts.AddRange(text.Split(';').Select(p => (p.Trim(), line)));
            var compiled = new CompiledValue[parts.Count];
            // One bad item drops the whole list, but the loop goes on so that each bad item is
            // reported on its own line.
            bool ok = true;
            for (int i = 0; i < parts.Count; i++)
            {
                var item = CompileItem(seq.Item, parts[i].Text, parts[i].Line, where, chain);
                if (item == null) ok = false;
                else compiled[i] = item;
                // Only non-empty text that compiled is recorded as a content reference, with the
                // line of the item itself.
                if (field.ContentKind != null && item != null && parts[i].Text.Length > 0)
                    _content.Add(new PendingContent(field.ContentKind, parts[i].Text, parts[i].Line, obj, objectPath, component.Type.Name, field.Name));
            }
            value = ok ? new SequenceValue(seq.Element, seq.IsArray, compiled) : null;
        }
        else
        {
            // From here on items is null, which is why text can be used below without a null
            // check.
            if (items != null) { Error(line, $"{where} takes one value ({shape.Describe}), not a list of <item>"); return; }
            value = CompileItem(shape, text!, line, where, chain);
            if (field.ContentKind != null && value != null && text!.Length > 0)
                _content.Add(new PendingContent(field.ContentKind, text, line, obj, objectPath, component.Type.Name, field.Name));
        }
        if (value != null) component.Fields.Add(new FieldAssignment(field, value, line));
    }

    private CompiledValue? CompileItem(ValueShape shape, string text, int line, string where, List<(ObjectPlan Node, int Index)> chain)
    {
        switch (shape)
        {
            case ScalarShape scalar:
                if (scalar.TryParse(text, out var v, out var error)) return new ConstantValue(v);
                Error(line, $"{where}: \"{text}\" is not {scalar.Describe}" + (error != null ? $" ({error})" : ""));
                return null;
            case ReferenceShape reference:
                var r = new ReferenceValue(text.Trim(), reference.Target, line);
                // The chain is copied because the walk keeps pushing and popping the shared list.
                // The value gets its IndexPath only in Resolve.
                _references.Add(new PendingReference(r, chain.ToArray(), where));
                return r;
            default:
                // AddField has already taken apart a sequence, so a list whose items are lists
                // themselves ends up here.
                Error(line, $"{where}: {shape.Describe} cannot be an item of a list");
                return null;
        }
    }

    private ValueShape? ShapeOf(Type type, out string? why)
    {
        // Tuple parts are evaluated from left to right, so reason is set by ValueShape.For before
        // the second part reads it.
        if (!_shapes.TryGetValue(type, out var known))
            _shapes[type] = known = (ValueShape.For(type, _store.Components, out var reason), reason);
        why = known.Why;
        return known.Shape;
    }

    // ---------------------------------------------------------------- references

    /// <summary>
    /// Finds the object a path names. A path starts at the component's object ("Child/Grandchild", "../Sibling",
    /// "." for the object itself) or, with a leading '/', at the file's top level ("/Game/SceneLights").
    /// </summary>
    private void Resolve(PendingReference pending)
    {
        // Turns the path into sibling indexes. For \"../Lamp\" on a component of Game/Door, with
        // Game as root 0 and Lamp as its child 2, the chain goes from Game, Door to Game, then to
        // Game, Lamp, and IndexPath becomes 0, 2.
        var r = pending.Value;
        if (r.Path.Length == 0) return; // an empty reference leaves the field null
        var chain = r.Path.StartsWith('/') ? new List<(ObjectPlan Node, int Index)>() : pending.Chain.ToList();
        foreach (var part in r.Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // An empty chain stands for the file's top level, so \"../Other\" on a root object
                // reaches another root, and only a further \"..\" is an error.
                if (chain.Count == 0) { Error(r.Line, $"{pending.Where}: path \"{r.Path}\" climbs above the top of the layout"); return; }
                chain.RemoveAt(chain.Count - 1);
                continue;
            }
            // AllChildren lets a path lead into the children a placed prefab brings along.
            var siblings = chain.Count == 0 ? _plan.Roots : chain[^1].Node.AllChildren;
            // Names compare by exact case, and among siblings with equal names the first one wins.
            int found = siblings.FindIndex(o => o.Name == part);
            if (found < 0)
            {
                var under = chain.Count == 0 ? "at the top of the layout" : $"under \"{string.Join("/", chain.Select(c => c.Node.Name))}\"";
                Error(r.Line, $"{pending.Where}: path \"{r.Path}\" names nothing: no object \"{part}\" {under}");
                return;
            }
            chain.Add((siblings[found], found));
        }
        // Reached by a path such as \"/\", or \"..\" on a root object, which stops at the top
        // level without naming an object.
        if (chain.Count == 0) { Error(r.Line, $"{pending.Where}: path \"{r.Path}\" names no object"); return; }
        var target = chain[^1].Node;
        // A GameObject or Transform target needs no check because each object has both. Otherwise
        // a component of the target type or of a type derived from it is enough.
        if (r.Target != typeof(GameObject) && r.Target != typeof(Transform) && !target.AllComponentTypes.Any(r.Target.IsAssignableFrom))
        {
            Error(r.Line, $"{pending.Where}: \"{r.Path}\" has no {r.Target.Name}");
            return;
        }
        // These positions hold at build time only if the builder creates roots and children in the
        // same order as the plan lists them.
        r.IndexPath = chain.Select(c => c.Index).ToArray();
    }

    // ---------------------------------------------------------------- errors

    private void ComplainAboutText(XText text, string where)
    {
        // Blank text between elements is normal formatting and passes; CDATA is also XText and is
        // judged by the same test.
        if (!string.IsNullOrWhiteSpace(text.Value))
            Error(text, $"unexpected text \"{Shorten(text.Value.Trim())}\" in <{where}>");
    }

    /// <summary>
    /// Text over 30 characters is cut to 27 plus three dots, so the result is at most 30 long.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 30 ? s : s[..27] + "...";

    /// <summary>
    /// Line numbers exist because Compile loads with SetLineInfo; 0 means the line is unknown.
    /// </summary>
    private static int LineOf(XObject o) => o is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    private void Error(XObject at, string message) => Error(LineOf(at), message);

    /// <summary>
    /// Only records the problem. The caller decides whether to skip the element, return or carry
    /// on.
    /// </summary>
    private void Error(int line, string message) => _errors.Add(new ContentError(_file, line, message));
}
