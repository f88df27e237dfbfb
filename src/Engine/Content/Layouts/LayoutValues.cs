/*
 * Turns the text of layout fields into values in two stages. ValueShape.For maps a field type to a
 * scalar, reference or sequence shape, or gives the reason the type is refused; a scalar shape
 * then parses text straight to a value. The CompiledValue classes hold what was compiled and
 * produce the live value through Create for a given build. A ReferenceValue needs its IndexPath
 * set first and a BuildScope whose Top already holds the built objects, while constants ignore the
 * scope.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Content;

/// <summary>What a layout value becomes once compiled; <see cref="Create"/> makes the live value for one build.</summary>
internal abstract class CompiledValue
{
    /// <summary>True when the value points at objects of the layout, so it can only be made after the build.</summary>
    public abstract bool HasReferences { get; }
    public abstract object? Create(BuildScope scope);
}

/// <summary>
/// Hands the same stored object to each build, so a reference type kept here is shared between the
/// instances; boxed numbers and vectors are copied when they are unboxed.
/// </summary>
internal sealed class ConstantValue : CompiledValue
{
    public ConstantValue(object? value) => Value = value;
    public object? Value { get; }
    public override bool HasReferences => false;
    public override object? Create(BuildScope scope) => Value;
}

/// <summary>An array or list: a fresh one for every build, since components may change their lists.</summary>
internal sealed class SequenceValue : CompiledValue
{
    private readonly Type _elementType;
    private readonly bool _isArray;
    private readonly CompiledValue[] _items;

    public SequenceValue(Type elementType, bool isArray, CompiledValue[] items)
    {
        _elementType = elementType;
        _isArray = isArray;
        _items = items;
        // One reference among the items makes the whole sequence wait for the build. The answer
        // can be taken here, before paths are resolved, because a ReferenceValue reports true
        // whether or not its IndexPath is set.
        HasReferences = items.Any(i => i.HasReferences);
    }

    public override bool HasReferences { get; }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification =
        "The element type is one a component's field declares as an array or list of it, so the program holds that "
        + "array and list type; lists of references share one compiled code in any case.")]
    public override object? Create(BuildScope scope)
    {
        if (_isArray)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(scope), i);
            return array;
        }
        // The length goes to the List<T>(int) constructor as a capacity, so the list starts empty
        // and is filled by Add. It is typed by the declared element type, not by the items, so
        // that it can be assigned to the field.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(_elementType), _items.Length)!;
        foreach (var item in _items) list.Add(item.Create(scope));
        return list;
    }
}

/// <summary>
/// A reference to an object of the layout (or its transform, or a component on it), resolved at compile time to
/// the child indices that lead to it from the layout's top-level objects.
/// </summary>
internal sealed class ReferenceValue : CompiledValue
{
    public ReferenceValue(string path, Type target, int line)
    {
        Path = path;
        Target = target;
        Line = line;
    }

    public string Path { get; }
    public Type Target { get; }
    public int Line { get; }

    /// <summary>Filled by the compiler's resolve pass; null for an empty path (the field stays null).</summary>
    public int[]? IndexPath { get; set; }

    public override bool HasReferences => true;

    public override object? Create(BuildScope scope)
    {
        if (IndexPath == null) return null;
        // The first index picks a top-level object and the rest go down through children: {1, 0,
        // 2} leads to Top[1].Children[0].Children[2]. A non-null path therefore needs at least one
        // index, and the children must still stand in the order the indices were counted in.
        var obj = scope.Top[IndexPath[0]];
        for (int i = 1; i < IndexPath.Length; i++) obj = obj.Children[IndexPath[i]];
        if (Target == typeof(GameObject)) return obj;
        if (Target == typeof(Transform)) return obj.Transform;
        // The first component that is a Target or derives from it wins, so with two matches on one
        // object their order decides.
        foreach (var c in obj.Components)
            if (Target.IsInstanceOfType(c)) return c;
        throw new InvalidOperationException($"{obj.Path} has no {Target.Name} (the layout compiler should have seen this)");
    }
}

/// <summary>The objects a reference's index path starts from: the top-level objects of one layout file's instance.</summary>
internal sealed class BuildScope
{
    /// <summary>
    /// Reference paths index this list by position, so its order must be that of the layout's
    /// top-level objects, and it must be filled before a reference is created.
    /// </summary>
    public List<GameObject> Top { get; } = new();
}

/// <summary>How text becomes a value of one field type: a scalar, an object reference or a sequence of either.</summary>
internal abstract class ValueShape
{
    public abstract string Describe { get; }

    /// <summary>
    /// Looked up by exact type. These parsers leave the error null when they fail, so the name
    /// beside each is the only wording here of what was expected. A string is taken as it stands,
    /// without trimming.
    /// </summary>
    private static readonly FrozenDictionary<Type, (string Name, LayoutValueParser Parse)> Scalars =
        new Dictionary<Type, (string, LayoutValueParser)>
        {
            [typeof(string)] = ("a text", (string t, out object? v, out string? e) => { v = t; e = null; return true; }),
            [typeof(bool)] = ("true or false", ParseBool),
            [typeof(int)] = ("a whole number", Number<int>(int.TryParse, NumberStyles.Integer)),
            [typeof(long)] = ("a whole number", Number<long>(long.TryParse, NumberStyles.Integer)),
            [typeof(short)] = ("a whole number", Number<short>(short.TryParse, NumberStyles.Integer)),
            [typeof(byte)] = ("a whole number 0..255", Number<byte>(byte.TryParse, NumberStyles.Integer)),
            [typeof(uint)] = ("a whole number ≥ 0", Number<uint>(uint.TryParse, NumberStyles.Integer)),
            [typeof(float)] = ("a number", Number<float>(float.TryParse, NumberStyles.Float)),
            [typeof(double)] = ("a number", Number<double>(double.TryParse, NumberStyles.Float)),
            [typeof(Vector2)] = ("a vector \"x y\"", ParseVector2),
            [typeof(Vector3)] = ("a vector \"x y\" or \"x y z\"", ParseVector3),
            [typeof(Vector4)] = ("a vector \"x y z w\"", ParseVector4),
            [typeof(Color)] = ("a colour \"#RRGGBB[AA]\" or \"r g b [a]\" in 0..255", ParseColor),
        }.ToFrozenDictionary();

    /// <summary>The shape of a field type, or null with the reason it cannot be set from a layout.</summary>
    public static ValueShape? For(Type type, ComponentRegistry registry, out string? why)
    {
        why = null;
        // Asked first, so a registered parser takes precedence over the built-in handling of the
        // same type, be it a scalar, an enum or a list.
        var custom = registry.ParserFor(type);
        if (custom != null) return new ScalarShape(type, $"a {type.Name}", custom);
        if (Scalars.TryGetValue(type, out var s)) return new ScalarShape(type, s.Name, s.Parse);
        var underlying = Nullable.GetUnderlyingType(type);
        // An int? field gets the shape of int, since a boxed int can be stored in an int? as it
        // is.
        if (underlying != null) return For(underlying, registry, out why);
        if (type.IsEnum) return new ScalarShape(type, $"one of {string.Join(", ", Enum.GetNames(type))}", EnumParser(type));
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return new ReferenceShape(type);
        // Only one-dimensional arrays and these three generic types count as sequences. The two
        // interfaces are treated as non-arrays, and a List<T> satisfies both.
        Type? element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)
                                     || type.GetGenericTypeDefinition() == typeof(IList<>)) ? type.GetGenericArguments()[0]
            : null;
        if (element != null)
        {
            var item = For(element, registry, out why);
            if (item == null) return null;
            // A List<int[]> stops here because its item is itself a sequence. With a parser
            // registered for int[] the item would be a scalar shape and the list accepted.
            if (item is SequenceShape) { why = "lists of lists are not supported"; return null; }
            return new SequenceShape(element, type.IsArray, item);
        }
        why = $"a layout cannot set a {TypeName(type)}";
        return null;
    }

    /// <summary>
    /// Cuts the arity mark from the runtime name and names the arguments recursively, so a
    /// dictionary from string to int reads "Dictionary&lt;String, Int32&gt;".
    /// </summary>
    internal static string TypeName(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
        : t.Name;

    private static bool ParseBool(string text, out object? value, out string? error)
    {
        error = null;
        value = null;
        var t = text.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        return false;
    }

    private delegate bool TryParseNumber<T>(string s, NumberStyles style, IFormatProvider provider, out T value);

    /// <summary>
    /// Parses with the invariant culture, so "1.5" means the same on any machine. Text out of the
    /// type's range fails rather than wraps: "256" is refused for a byte and "-1" for a uint.
    /// </summary>
    private static LayoutValueParser Number<T>(TryParseNumber<T> parse, NumberStyles style) =>
        (string text, out object? value, out string? error) =>
        {
            error = null;
            value = null;
            if (!parse(text.Trim(), style, CultureInfo.InvariantCulture, out var n)) return false;
            value = n;
            return true;
        };

    /// <summary>Components separated by spaces or commas ("10 20", "10, 20").</summary>
    private static bool TryFloats(string text, Span<float> into, int min, out int count)
    {
        count = 0;
        // "10, 20" splits into "10", an empty part and "20"; skipping empty parts lets separators
        // be mixed or repeated. As the comma separates, "1,5" is two numbers, not one and a half.
        foreach (var range in text.AsSpan().SplitAny(" ,\t\r\n"))
        {
            var part = text.AsSpan()[range];
            if (part.IsEmpty) continue;
            // The span's length is the upper limit: a third number for a two-number span fails
            // instead of being dropped.
            if (count == into.Length) return false;
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out into[count])) return false;
            count++;
        }
        return count >= min;
    }

    private static bool ParseVector2(string text, out object? value, out string? error)
    {
        error = null; value = null;
        Span<float> f = stackalloc float[2];
        if (!TryFloats(text, f, 2, out _)) return false;
        value = new Vector2(f[0], f[1]);
        return true;
    }

    private static bool ParseVector3(string text, out object? value, out string? error)
    {
        error = null; value = null;
        Span<float> f = stackalloc float[3];
        if (!TryFloats(text, f, 2, out var n)) return false;
        // With two numbers z becomes 0, so "10 20" gives (10, 20, 0).
        value = new Vector3(f[0], f[1], n == 3 ? f[2] : 0);
        return true;
    }

    private static bool ParseVector4(string text, out object? value, out string? error)
    {
        error = null; value = null;
        Span<float> f = stackalloc float[4];
        if (!TryFloats(text, f, 4, out _)) return false;
        value = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>A scale: one number for both axes, or "x y".</summary>
    internal static bool TryParseScale(string text, out Vector2 scale)
    {
        Span<float> f = stackalloc float[2];
        // Failure leaves the scale at (1, 1). On success "2" gives (2, 2) and "2 3" gives (2, 3).
        scale = Vector2.One;
        if (!TryFloats(text, f, 1, out var n)) return false;
        scale = n == 1 ? new Vector2(f[0]) : new Vector2(f[0], f[1]);
        return true;
    }

    internal static bool TryParsePosition(string text, out Vector3 position)
    {
        position = default;
        if (!ParseVector3(text, out var v, out _)) return false;
        position = (Vector3)v!;
        return true;
    }

    private static bool ParseColor(string text, out object? value, out string? error)
    {
        error = null; value = null;
        if (!Color.TryParse(text, out var c)) return false;
        value = c;
        return true;
    }

    private static LayoutValueParser EnumParser(Type type)
    {
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        return (string text, out object? value, out string? error) =>
        {
            error = null; value = null;
            // Names only: a bare number would let a typo through silently.
            var parts = flags ? text.Split('|', ',') : new[] { text };
            ulong bits = 0;
            foreach (var raw in parts)
            {
                var name = raw.Trim();
                // An exact match is tried before one that ignores case, so names differing only in
                // case can still be told apart. An empty part, as after a trailing '|', matches no
                // name and fails the whole text.
                var match = names.FirstOrDefault(n => n == name) ?? names.FirstOrDefault(n => n.Equals(name, StringComparison.OrdinalIgnoreCase));
                if (match == null) return false;
                // Flags are combined by OR: with A = 1 and B = 4, "A|b" gives 5, and repeating a
                // name changes nothing. An enum without flags has one part, so the bits are just
                // that member's value.
                bits |= Convert.ToUInt64(Enum.Parse(type, match), CultureInfo.InvariantCulture);
            }
            value = Enum.ToObject(type, bits);
            return true;
        };
    }
}

internal sealed class ScalarShape : ValueShape
{
    private readonly LayoutValueParser _parse;
    public ScalarShape(Type type, string describe, LayoutValueParser parse) { Type = type; Describe = describe; _parse = parse; }
    public Type Type { get; }
    public override string Describe { get; }
    public bool TryParse(string text, out object? value, out string? error) => _parse(text, out value, out error);
}

/// <summary>
/// Carries only the target type and parses nothing, because a path has meaning only against the
/// objects of a layout.
/// </summary>
internal sealed class ReferenceShape : ValueShape
{
    public ReferenceShape(Type target) => Target = target;
    public Type Target { get; }
    public override string Describe => Target == typeof(GameObject) ? "a path to an object" : $"a path to an object with a {Target.Name}";
}

internal sealed class SequenceShape : ValueShape
{
    /// <summary>
    /// Element is the declared type and Item the way to read one entry; they can differ, as for
    /// List&lt;int?&gt;, where Element is int? but Item reads an int. For never passes another
    /// sequence as Item.
    /// </summary>
    public SequenceShape(Type element, bool isArray, ValueShape item) { Element = element; IsArray = isArray; Item = item; }
    public Type Element { get; }
    public bool IsArray { get; }
    public ValueShape Item { get; }
    public override string Describe => $"a list of {Item.Describe}";
}
