using static Wispwatch.Platform.Tests.Interface.InterfaceFixture;

namespace Wispwatch.Platform.Tests.Interface;

/// <summary>Breaking text into lines: the greedy rules, and a cost that stays linear and bounded for texts of any length.</summary>
public class TextLayoutTests
{
    /// <summary>The monospace stand-in that also counts the characters it was asked to measure.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly MonospaceTextMeasurer _inner = new();
        public long Measured;
        public float LineWidth(ReadOnlySpan<char> line, float fontSize)
        {
            Measured += line.Length;
            return _inner.LineWidth(line, fontSize);
        }
        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);
    }

    // At size 20 a character is 10 units wide: a 100-unit box holds ten characters a line.
    [Theory]
    [InlineData("hello world again", new[] { "hello", "world", "again" })]
    [InlineData("abcdefghijklmnopqrstuvwxy", new[] { "abcdefghij", "klmnopqrst", "uvwxy" })]
    [InlineData("ab abcdefghijklmnopqrstu cd", new[] { "ab", "abcdefghij", "klmnopqrst", "u cd" })]
    [InlineData("a  b", new[] { "a  b" })]
    [InlineData("one two three four", new[] { "one two", "three four" })]
    [InlineData("abcdefghijklmnopqrst", new[] { "abcdefghij", "klmnopqrst" })]
    [InlineData("x 🌙🌙🌙🌙🌙🌙", new[] { "x", "🌙🌙🌙🌙🌙", "🌙" })]
    public void Lines_break_between_words_and_long_words_between_characters(string content, string[] lines)
    {
        Text? text = null;
        using var host = Run((root, _) => text = Widgets.Text(Canvas(root).SceneObject, "T", content, 20, TextAnchor.UpperLeft, 100, 1000));
        Assert.Equal(lines, text!.Lines);
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(1_000_000)]
    [InlineData(50_000_000)]
    public void A_long_unbroken_title_is_laid_out_at_a_bounded_cost_and_shown_cut(int length)
    {
        var measurer = new CountingMeasurer();
        var title = new string('W', length);
        Text? text = null, fitted = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root).SceneObject;
            text = Widgets.Text(canvas, "Title", title, 40, TextAnchor.UpperLeft, 600, 200);
            fitted = Widgets.Text(canvas, "Fitted", title, 60, TextAnchor.UpperLeft, 600, 200);
            fitted.BestFit = true;
            fitted.MinFontSize = 10;
        }, measurer: measurer);

        Assert.Equal(length, text!.Content.Length);
        var shown = string.Concat(text.Lines);
        Assert.Equal(Text.MaxShownCharacters + 1, shown.Length);
        Assert.EndsWith("…", shown);
        Assert.Equal(10f, fitted!.RenderedFontSize);
        // Every shown character is measured a few dozen times at most, whatever the title's length.
        Assert.InRange(measurer.Measured, 1, 400L * Text.MaxShownCharacters);
    }

    [Fact]
    public void Breaking_costs_grow_linearly_with_the_length_of_a_word()
    {
        long Cost(int length)
        {
            var measurer = new CountingMeasurer();
            using var host = Run((root, _) => Widgets.Text(Canvas(root).SceneObject, "T", new string('w', length), 20, TextAnchor.UpperLeft, 300, 100_000),
                measurer: measurer);
            return measurer.Measured;
        }

        long small = Cost(2_000), large = Cost(16_000);
        // Eight times the text, about eight times the work (a quadratic break would be sixty-four times).
        Assert.InRange(large, 6 * small, 11 * small);
    }

    [Theory]
    [InlineData("a long line of text", 40, 190, 100, 34)]
    [InlineData("a long line of text", 40, 400, 100, 40)]
    [InlineData("fits nowhere at all in this box", 40, 20, 10, 10)]
    // At 54 "Please Wait" just fits a line and four lines fit; at 55 it takes two lines and five do not.
    [InlineData("Checking Internet Access Please Wait", 60, 300, 300, 54)]
    public void Best_fit_picks_the_largest_size_that_fits(string content, int size, float width, float height, float expected)
    {
        Text? text = null;
        using var host = Run((root, _) =>
        {
            text = Widgets.Text(Canvas(root).SceneObject, "T", content, size, TextAnchor.UpperLeft, width, height);
            text.BestFit = true;
            text.MinFontSize = 10;
        });
        Assert.Equal(expected, text!.RenderedFontSize);
    }

    [Fact]
    public void A_best_fit_text_that_fits_at_no_size_keeps_the_lines_its_box_holds_and_ends_in_an_ellipsis()
    {
        Text? text = null;
        // At size 10 a character is 5 units wide and a line 12 high: the 100×30 box holds two lines of twenty.
        using var host = Run((root, _) =>
        {
            text = Widgets.Text(Canvas(root).SceneObject, "T", "one two three four five six seven eight nine ten eleven", 40,
                TextAnchor.UpperLeft, 100, 30);
            text.BestFit = true;
            text.MinFontSize = 10;
        });
        Assert.Equal(10f, text!.RenderedFontSize);
        Assert.Equal(["one two three four", "five six seven eigh…"], text.Lines);
    }
}
