/*
 * Checks which screen edge PromptNote.Band picks for the note, given the rectangles of the
 * controls on screen. Y counts upwards from the bottom, so a band at the top starts at H minus its
 * height.
 */
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public sealed class PromptNoteTests
{
    private const int W = 540, H = 960;

    [Fact]
    public void The_note_is_a_slim_band_at_the_top_edge_when_nothing_is_there()
    {
        var band = PromptNote.Band([new UiRect(170, 440, 200, 80)], W, H);
        Assert.Equal(new UiRect(0, H - band.Height, W, band.Height), band);
        Assert.InRange(band.Height, 25, 40);
    }

    [Fact]
    public void A_control_at_the_top_sends_the_note_to_the_bottom_edge()
    {
        // The first control spans Y 900 to 950 and a top band starts between 920 and 935, so they
        // overlap.
        var band = PromptNote.Band([new UiRect(20, H - 60, 80, 50), new UiRect(170, 440, 200, 80)], W, H);
        Assert.Equal(0, band.Y);
    }

    [Fact]
    public void Controls_at_both_edges_leave_it_at_the_top()
    {
        var band = PromptNote.Band([new UiRect(20, H - 60, 80, 50), new UiRect(20, 5, 80, 50)], W, H);
        Assert.Equal(H - band.Height, band.Y);
    }

    [Fact]
    public void A_hidden_control_of_no_size_does_not_count()
    {
        // The second rectangle touches the top edge and has height 10 but width 0, so one zero
        // dimension is enough to be ignored.
        var band = PromptNote.Band([default, new UiRect(0, H - 10, 0, 10)], W, H);
        Assert.Equal(H - band.Height, band.Y);
    }
}
