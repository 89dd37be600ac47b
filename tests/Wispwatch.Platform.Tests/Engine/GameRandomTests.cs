/*
 * Checks that GameRandom repeats its numbers for a given seed and keeps them within the asked
 * range.
 */
namespace Wispwatch.Platform.Tests.Engine;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_repeats_the_same_numbers_within_their_ranges()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var first = Enumerable.Range(0, 200).Select(_ => a.Value).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 200).Select(_ => b.Value).ToArray());
        Assert.All(first, v => Assert.InRange(v, 0f, 1f));

        // The 200 draws above have moved this generator on; seeding must drop that position to
        // match a new one.
        a.Seed(3);
        var again = new GameRandom(3);
        Assert.Equal(again.Range(0, 10), a.Range(0, 10));

        var ints = Enumerable.Range(0, 500).Select(_ => a.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints); // the upper end is left out
        // An empty int range gives its lower end.
        Assert.Equal(4, a.Range(4, 4));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(-1.5f, 2.5f)), v => Assert.InRange(v, -1.5f, 2.5f));
    }
}
