using System.Globalization;
using System.Text;
using Kettlepod.User;

namespace Kettlepod.Data;

/// <summary>
/// A map from text keys (compared exactly) to values that are either a text or a 32-bit integer. Scene parameters
/// use both kinds; everything a profile keeps is text, because the profile file stores text forms only. Entries
/// enumerate in the order they were last set, which keeps saved files stable; nothing else depends on that order.
/// Maps are shared by reference: changing a profile's map changes the profile.
/// </summary>
public sealed class KeyValueObject
{
    private readonly OrderedDictionary<string, object> _dictionary = new(StringComparer.Ordinal);

    public int Count => _dictionary.Count;

    /// <summary>The entries in enumeration order; values are <see cref="string"/> or boxed <see cref="int"/>.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _dictionary;

    public IEnumerable<string> Keys => _dictionary.Keys;

    /// <summary>Afterwards <paramref name="key"/> maps to <paramref name="value"/>; an earlier entry of the key is dropped.</summary>
    public void SetKeyValue(string key, string value) => Put(key, value ?? "");

    /// <inheritdoc cref="SetKeyValue(string, string)"/>
    public void SetKeyValue(string key, int value) => Put(key, value);

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _dictionary.Remove(key);
        _dictionary.Add(key, value);
    }

    /// <summary>The value (a <see cref="string"/> or a boxed <see cref="int"/>), or null when the key is absent.</summary>
    public object? GetValue(string key) => _dictionary.TryGetValue(key, out var v) ? v : null;

    /// <summary>The value's text form, or null when the key is absent.</summary>
    public string? GetText(string key) => _dictionary.TryGetValue(key, out var v) ? TextForm(v) : null;

    /// <summary>True when the key holds an integer value (texts are not parsed).</summary>
    public bool TryGetInt(string key, out int value)
    {
        if (_dictionary.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool ContainsKey(string key) => _dictionary.ContainsKey(key);

    /// <summary>An integer's text form is its decimal digits (a leading "-" when negative), whatever the culture.</summary>
    public static string TextForm(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => (string)value,
    };

    /// <summary>The map as it stands inside a profile file's userContent element.</summary>
    public string ToXML()
    {
        var sb = new StringBuilder();
        AppendXml(sb);
        return sb.ToString();
    }

    internal void AppendXml(StringBuilder sb)
    {
        sb.Append("\n\t\t\t\t<kvobject>");
        foreach (var (key, value) in _dictionary)
        {
            sb.Append("\n\t\t\t\t\t<data key='");
            KP_ProfileXml.AppendAttribute(sb, key);
            sb.Append("' value='");
            KP_ProfileXml.AppendAttribute(sb, TextForm(value));
            sb.Append("' />");
        }
        sb.Append("\n\t\t\t\t</kvobject>");
    }

    /// <summary>"key:value, " per entry (for log lines only).</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in _dictionary) sb.Append(key).Append(':').Append(TextForm(value)).Append(", ");
        return sb.ToString();
    }
}
