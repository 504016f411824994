/*
 * Checks that NumberedTexts builds a text once for a pair of numbers and then hands out the same
 * string. The first test counts factory calls on a single instance, while the second uses families
 * shared through OfRun, which last as long as one headless engine. Reference equality matters
 * throughout, as equal text alone would not prove reuse.
 */
using KelvoEngine;
using Trazul.Testing;

namespace Trazul.Tests.Core.Values;

public class NumberedTextsTests
{
    static string Line(string name, long a, long b) => name + " " + a + ":" + b;

    [Fact]
    public void A_text_is_made_once_per_numbers_and_made_again_for_a_new_owner_or_past_the_capacity()
    {
        var texts = new NumberedTexts();
        int made = 0;
        // The owner is passed twice: once to decide whether the kept texts still apply, once as
        // the argument for the factory, which counts its calls in made.
        string Get(string owner, long a, long b) => texts.Get(owner, a, b, owner, (n, x, y) => { made++; return Line(n, x, y); });

        var first = Get("Stocker_BEAR", 1, 2);
        Assert.Same(first, Get("Stocker_BEAR", 1, 2));
        // The order of the numbers is part of the key, so 2:1 is not 1:2.
        Assert.Equal("Stocker_BEAR 2:1", Get("Stocker_BEAR", 2, 1));
        Assert.Equal(2, made);

        // A renamed owner's lines name it as it is called now.
        Assert.Equal("Stocker_DINO 1:2", Get("Stocker_DINO", 1, 2));
        Assert.Equal(3, made);

        // Numbers that never repeat keep no more than the capacity.
        for (int i = 0; i < NumberedTexts.CAPACITY * 3; i++) Assert.Equal("Stocker_DINO " + i + ":7", Get("Stocker_DINO", i, 7));
        // The loop has pushed this text out, so it is made again; that is the + 1 in the count
        // below.
        Assert.Equal("Stocker_DINO 1:2", Get("Stocker_DINO", 1, 2));
        Assert.Equal(3 + NumberedTexts.CAPACITY * 3 + 1, made);
    }

    /// <summary>
    /// Empty types that serve only as keys to tell two families apart.
    /// </summary>
    sealed class Counts;
    sealed class Heights;

    [Fact]
    public void A_family_of_the_run_is_shared_by_every_caller_kept_apart_from_other_families_and_made_afresh_in_the_next_run()
    {
        static string Count(long a, long b) => NumberedTexts.OfRun<Counts>().Get(null, a, b, 0, static (_, x, y) => Line("count", x, y));
        string first;
        using (new HeadlessFixture())
        {
            first = Count(3, 4);
            // The factory throws, so the call succeeds only if the text is already there.
            Assert.Same(first, NumberedTexts.OfRun<Counts>().Get(null, 3, 4, 0, static (_, _, _) => throw new InvalidOperationException("made twice")));
            Assert.Equal("height 3:4", NumberedTexts.OfRun<Heights>().Get(null, 3, 4, 0, static (_, x, y) => Line("height", x, y)));
            // A family keeps more than an owner's set before it lets go.
            for (int i = 0; i < NumberedTexts.RUN_CAPACITY - 2; i++) Count(i, 100);
            Assert.Same(first, Count(3, 4));
        }
        using var next = new HeadlessFixture();
        // A second fixture is a new run: the text is equal, but it is a new string.
        var again = Count(3, 4);
        Assert.Equal(first, again);
        Assert.NotSame(first, again);
    }
}
