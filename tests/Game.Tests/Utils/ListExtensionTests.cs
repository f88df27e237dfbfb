/*
 * Checks the list helpers of ListExtension by calling them as plain static methods, with no game
 * world. Where a helper draws random numbers the test hands it a generator: Scripted replays
 * chosen numbers, so the exact swaps can be worked out by hand, and SeededRandom shows that equal
 * seeds give equal picks. The tests share no state, so their order does not matter.
 */
using System.Numerics;
using Engine.Core;
using Kettlepod.Utils;

namespace Game.Tests.Utils;

public class ListExtensionTests
{
    /// <summary>A generator that answers the numbers given, and counts the draws.</summary>
    private sealed class Scripted : Random
    {
        private readonly Queue<int> _next;
        public int Draws;
        public Scripted(params int[] next) => _next = new Queue<int>(next);
        /// <summary>
        /// Once the script runs out the answer is 0, and the draw still counts, so Draws reveals
        /// calls beyond the script. Only this overload is scripted; another Next would give real
        /// random numbers and go uncounted.
        /// </summary>
        public override int Next(int maxValue) { Draws++; return _next.Count > 0 ? _next.Dequeue() : 0; }
    }

    [Fact]
    public void Push_and_pop_work_at_opposite_ends_and_first_and_last_read_the_ends()
    {
        var list = new List<string>();
        ListExtension.Push(list, "a");
        ListExtension.Push(list, "b");
        Assert.Equal(("b", "a"), (ListExtension.First(list), ListExtension.Last(list)));
        // Push put "b" in front of "a", so Pop takes "a", the older one, from the back.
        ListExtension.Pop(list);
        Assert.Equal(new[] { "b" }, list);
    }

    [Fact]
    public void Shuffle_swaps_from_the_back_and_a_single_element_draws_nothing()
    {
        var one = new Scripted();
        ListExtension.Shuffle(new List<int> { 7 }, one);
        Assert.Equal(0, one.Draws);

        // n = 3: k = 0 swaps 0 and 2; n = 2: k = 1 swaps 1 with itself.
        var list = new List<char> { 'a', 'b', 'c' };
        var rng = new Scripted(0, 1);
        ListExtension.Shuffle(list, rng);
        Assert.Equal("cba", new string(list.ToArray()));
        // Three elements take two draws, because the last one left has nothing to swap with.
        Assert.Equal(2, rng.Draws);
    }

    [Fact]
    public void Next_steps_on_and_at_the_end_reshuffles_and_answers_the_new_first()
    {
        var list = new List<char> { 'a', 'b', 'c' };
        Assert.Equal('b', ListExtension.Next(list, 'a'));
        Assert.Equal('a', ListExtension.Next(list, 'z')); // absent: the first
        var rng = new Scripted(0, 0); // c,b,a after the swaps (0<->2, then 0<->1): b,c,a
        char after = ListExtension.Next(list, 'c', rng);
        // The shuffle works on the list in place, so the answer is compared with the first element
        // as it stands after the call.
        Assert.Equal(list[0], after);
        Assert.Equal(2, rng.Draws);
    }

    /// <summary>
    /// The result equals the length minus the last index: 3 - 2 = 1 and 3 - 0 = 3. An absent item
    /// has index -1 and gives 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "a" }, "a", 1)]
    [InlineData(new[] { "a", "b", "c" }, "a", 3)]
    [InlineData(new[] { "a", "b", "c" }, "z", 4)]
    public void ReverseIndexOf_counts_from_the_back_to_the_last_occurrence(string[] list, string item, int expected) =>
        Assert.Equal(expected, ListExtension.ReverseIndexOf(list, item));

    [Fact]
    public void Text_forms_averages_and_nearest_values()
    {
        Assert.Equal("1,2,", ListExtension.ContentToString(new[] { 1, 2 }, ","));
        // The separator follows the last element too, and a null adds no text of its own.
        Assert.Equal("a;;", ListExtension.ContentToString(new[] { "a", null }, ";"));
        Assert.Equal("", ListExtension.ContentToString(Array.Empty<int>(), ","));
        Assert.Equal(2.5f, ListExtension.Average(new List<int> { 2, 3 }));
        Assert.True(float.IsNaN(ListExtension.Average(new List<float>())));
        Assert.Equal(4, ListExtension.ClosestTo(new[] { 4, 6 }, 5));
        // 4 and 6 are equally far from 5, so the earlier one in the array wins.
        Assert.Equal(6, ListExtension.ClosestTo(new[] { 6, 4 }, 5));
        Assert.Equal(int.MaxValue, ListExtension.ClosestTo(Array.Empty<int>(), 5));
        // The distance is 2147483642 + 10 = 2147483652, more than an int holds, so -10 is not
        // taken and the answer is that of an empty array.
        Assert.Equal(int.MaxValue, ListExtension.ClosestTo(new[] { -10 }, int.MaxValue - 5)); // the distance does not wrap in 32 bits
        Assert.Equal(1.5f, ListExtension.ClosestTo(new[] { 1.5f, 9f }, 2f));
        Assert.Equal("3.142", ListExtension.ToStringMoreDecimals(MathF.PI));
        Assert.Equal("(1, 0.3333)", ListExtension.ToStringMoreDecimals(new Vector2(1, 1 / 3f)));
        Assert.Equal("(1, 2, 1234)", ListExtension.ToStringMoreDecimals(new Vector3(1, 2, 1234)));
    }

    [Fact]
    public void Random_picks_use_the_engines_seeded_generator_and_an_empty_array_gives_the_default()
    {
        var list = Enumerable.Range(0, 50).ToList();
        var a = new SeededRandom(9);
        var b = new SeededRandom(9);
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => ListExtension.Random(list, a)), Enumerable.Range(0, 8).Select(_ => ListExtension.Random(list, b)));
        Assert.Null(ListExtension.Random(Array.Empty<string>(), a));
        Assert.Null(ListExtension.Random((string[]?)null, a));
        // The values 0 to 49 are distinct, so the one removed cannot still be in the list.
        int taken = ListExtension.RemoveRandom(list, a);
        Assert.DoesNotContain(taken, list);
        Assert.Equal(49, list.Count);
    }
}
