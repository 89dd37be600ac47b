/*
 * Pins down an arc of compass bearings that runs clockwise from a start to an end and may pass
 * north. The constructor brings both ends into 0 to below 360 and derives the range and centre
 * that the containment and overlap checks depend on. Equality and hashing look at the normalised
 * ends alone, so the same arc written with extra turns is one value.
 */
using FsCheck;
using FsCheck.Xunit;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class BearingRangeTests
{
    /// <summary>
    /// The range is end minus start, plus 360 when that is not positive, and the centre lies half
    /// the range past the start. From 350 to 10 that is -340 + 360 = 20, centre 0; from 90 to 90 it
    /// is a full circle, centre 90 + 180 = 270.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 350, 10, 20, 0)]
    [InlineData(10, 350, 10, 350, 340, 180)]
    [InlineData(-30, 30, 330, 30, 60, 0)]
    [InlineData(0, 360, 0, 0, 360, 180)]
    [InlineData(90, 90, 90, 90, 360, 270)]
    public void Constructor_normalises_and_measures_the_arc(double start, double end, double expectedStart, double expectedEnd, double expectedRange, double expectedCentre)
    {
        var r = new BearingRange(start, end);
        Assert.Equal(expectedStart, r.Start);
        Assert.Equal(expectedEnd, r.End);
        Assert.Equal(expectedRange, r.Range);
        Assert.Equal(expectedCentre, r.Centre);
    }

    [Theory]
    [InlineData(350, 10, 0, true)]
    [InlineData(350, 10, 355, true)]
    [InlineData(350, 10, 10, true)]
    [InlineData(350, 10, 350, true)]
    [InlineData(350, 10, -5, true)]
    [InlineData(350, 10, 11, false)]
    [InlineData(350, 10, 180, false)]
    [InlineData(10, 350, 180, true)]
    [InlineData(10, 350, 0, false)]
    [InlineData(0, 360, 123, true)]
    [InlineData(90, 90, 271, true)]
    [InlineData(10.0001, 10.0002, 10.00015, true)]
    public void ContainsBearing_includes_both_ends(double start, double end, double bearing, bool expected)
    {
        Assert.Equal(expected, new BearingRange(start, end).ContainsBearing(bearing));
    }

    [Fact]
    public void ContainsBearing_absorbs_rounding_between_the_arguments_and_the_normalised_ends()
    {
        // end - start from the arguments differs in its last bits from the normalised end - start.
        var r = new BearingRange(0.1 + 720, 0.3 + 720);
        // The second decimal place is far above the rounding absorbed: 0.4 is only 0.1 past the
        // end and must still be outside.
        Assert.True(r.ContainsBearing(0.2));
        Assert.False(r.ContainsBearing(0.4));
        Assert.False(r.ContainsBearing(359));
    }

    /// <summary>
    /// The pair 0-100 and 40-60 stands in both orders because neither end of the outer arc lies in
    /// the inner one, so looking at one arc's ends alone would miss it. 15-15 is a full circle and
    /// meets everything.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 20, true)]
    [InlineData(10, 20, 30, 40, false)]
    [InlineData(10, 20, 15, 15, true)]
    [InlineData(15, 15, 100, 120, true)]
    [InlineData(0, 100, 40, 60, true)]
    [InlineData(40, 60, 0, 100, true)]
    [InlineData(300, 20, 100, 200, false)]
    public void OverlapsWith_finds_shared_bearings(double s1, double e1, double s2, double e2, bool expected)
    {
        Assert.Equal(expected, new BearingRange(s1, e1).OverlapsWith(new BearingRange(s2, e2)));
    }

    [Fact]
    public void OverlapsWith_uses_the_written_centre()
    {
        var arc = new BearingRange(0, 100);
        var other = new BearingRange(150, 250);
        Assert.False(arc.OverlapsWith(other));
        // Writing the centre leaves the ends at 0 and 100, both outside 150-250, so the changed
        // answer can come only from the centre.
        arc.Centre = 200;
        Assert.True(arc.OverlapsWith(other));
        Assert.Throws<ArgumentNullException>(() => arc.OverlapsWith(null!));
    }

    [Fact]
    public void Equal_ranges_compare_their_normalised_ends_only_and_hash_alike()
    {
        var a = new BearingRange(350, 10);
        var b = new BearingRange(-10, 370);
        b.Centre = 123;
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(new BearingRange(350, 11)));
        Assert.False(a.Equals("350 - 10"));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Equal_ranges_are_found_in_hash_based_collections()
    {
        var set = new HashSet<BearingRange> { new BearingRange(350, 10), new BearingRange(0, 360) };
        Assert.Contains(new BearingRange(-10, 10), set);
        // -720 and 0 both normalise to 0, the same ends as the stored 0-360.
        Assert.Contains(new BearingRange(-720, 0), set);
        Assert.DoesNotContain(new BearingRange(0, 90), set);
    }

    [Property(MaxTest = 300)]
    public bool Hash_agrees_with_equality(NormalFloat start, NormalFloat end, int turns)
    {
        var a = new BearingRange(start.Get, end.Get);
        // The remainder runs from -2 to 2, so the start moves by up to two whole turns either way.
        // Rounding may leave the two starts unequal, which is why the property asks for equal
        // hashes only where the ranges are equal.
        var b = new BearingRange(start.Get + 360.0 * (turns % 3), end.Get);
        return !a.Equals(b) || a.GetHashCode() == b.GetHashCode();
    }

    [Fact]
    public void ToString_joins_start_and_end_in_invariant_numbers()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("350 - 10.5", new BearingRange(-10, 10.5).ToString());
            Assert.Equal("10.25, -10 - 0, 10.5", new MapBoundingBox(10.25, -10, 0, 10.5, false, false, false).ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
