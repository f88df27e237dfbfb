using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;

namespace Kettlepod.Utils;

/// <summary>
/// Small helpers over lists, arrays and sequences for games: random picks, shuffles, a cycling "next" that
/// reshuffles at the end, stack-like push and pop at opposite ends, averages, nearest values, reverse positions and
/// short text forms of vectors.
///
/// <para>Random picks take the engine's seeded generator, so a play with a seed repeats. The shuffles without a
/// generator use the process's shared generator rather than a hidden one of their own; pass a generator (or the
/// engine's) where the order must repeat.</para>
/// </summary>
public static class ListExtension
{
    /// <summary>The element at position 0. The list must not be empty.</summary>
    public static T First<T>(IList<T> list) => list[0];

    /// <summary>The element at the last position. The list must not be empty.</summary>
    public static T Last<T>(IList<T> list) => list[list.Count - 1];

    /// <summary>Inserts at the front; <see cref="Pop{T}"/> takes from the back, so the first pushed is the first popped.</summary>
    public static void Push<T>(IList<T> list, T item) => list.Insert(0, item);

    /// <summary>Removes the element at the back. The list must not be empty.</summary>
    public static void Pop<T>(IList<T> list) => list.RemoveAt(list.Count - 1);

    /// <summary>The element at a random position, drawn from the engine's generator. The list must not be empty.</summary>
    public static T Random<T>(IList<T> list, SeededRandom random) => list[random.Range(0, list.Count)];

    /// <summary>The element at a random position; the type's default for an absent or empty array.</summary>
    public static T? Random<T>(T[]? array, SeededRandom random) =>
        array == null || array.Length == 0 ? default : array[random.Range(0, array.Length)];

    /// <summary>Removes the element at a random position and answers it. The list must not be empty.</summary>
    public static T RemoveRandom<T>(IList<T> list, SeededRandom random)
    {
        int i = random.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>Shuffles in place (Fisher–Yates from the back) with the process's shared generator.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, System.Random.Shared);

    /// <summary>Shuffles in place with the given generator; fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(IList<T> list, System.Random customRandom) => Shuffle(list, customRandom.Next);

    /// <summary>Shuffles in place with the engine's generator, so a seeded play repeats.</summary>
    public static void Shuffle<T>(IList<T> list, SeededRandom random) => Shuffle(list, n => random.Range(0, n));

    private static void Shuffle<T>(IList<T> list, Func<int, int> below)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = below(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>
    /// The element after <paramref name="item"/>; after the last one the list is reshuffled and its new first element
    /// answered (which may be <paramref name="item"/> again). An absent item answers the first element.
    /// </summary>
    public static T Next<T>(IList<T> list, T item) => Next(list, item, System.Random.Shared);

    public static T Next<T>(IList<T> list, T item, System.Random customRandom)
    {
        int i = list.IndexOf(item);
        if (i + 1 < list.Count) return list[i + 1];
        Shuffle(list, customRandom);
        return list[0];
    }

    /// <summary>Count minus the position of the last occurrence: 1 for the last element, count + 1 when absent.</summary>
    public static int ReverseIndexOf<T>(IEnumerable<T> sequence, T item)
    {
        var list = sequence as IList<T> ?? sequence.ToList();
        int last = -1;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
            if (comparer.Equals(list[i], item)) last = i;
        return list.Count - last;
    }

    /// <summary>Every element's text followed by the delimiter (an absent element adds only the delimiter).</summary>
    public static string ContentToString<T>(IEnumerable<T> elements, string delimiter)
    {
        var text = new StringBuilder();
        foreach (var e in elements) text.Append(e?.ToString()).Append(delimiter);
        return text.ToString();
    }

    /// <summary>The float average; an empty list gives NaN (0 ÷ 0).</summary>
    public static float Average(IList<int> list)
    {
        float sum = 0;
        foreach (var x in list) sum += x;
        return sum / list.Count;
    }

    public static float Average(IList<float> list)
    {
        float sum = 0;
        foreach (var x in list) sum += x;
        return sum / list.Count;
    }

    /// <summary>The element nearest the target; the first of equally near ones; <see cref="int.MaxValue"/> when empty.</summary>
    public static int ClosestTo(IEnumerable<int> collection, int target)
    {
        int best = int.MaxValue;
        long bestDistance = int.MaxValue;
        foreach (var x in collection)
        {
            long distance = Math.Abs((long)x - target);
            if (distance < bestDistance) { best = x; bestDistance = distance; }
        }
        return best;
    }

    /// <summary>The element nearest the target; the first of equally near ones; <see cref="float.MaxValue"/> when empty.</summary>
    public static float ClosestTo(IEnumerable<float> collection, float target)
    {
        float best = float.MaxValue, bestDistance = float.MaxValue;
        foreach (var x in collection)
        {
            float distance = Math.Abs(x - target);
            if (distance < bestDistance) { best = x; bestDistance = distance; }
        }
        return best;
    }

    /// <summary>Four significant digits ("G4").</summary>
    public static string ToStringMoreDecimals(float v) => v.ToString("G4", CultureInfo.InvariantCulture);

    public static string ToStringMoreDecimals(Vector2 v) => "(" + ToStringMoreDecimals(v.X) + ", " + ToStringMoreDecimals(v.Y) + ")";

    public static string ToStringMoreDecimals(Vector3 v) =>
        "(" + ToStringMoreDecimals(v.X) + ", " + ToStringMoreDecimals(v.Y) + ", " + ToStringMoreDecimals(v.Z) + ")";
}
