namespace Wispwatch.Platform;

/// <summary>
/// A text in a rectangle. "\n" starts a new line; with <see cref="Wrap"/> long lines break between words (a word longer
/// than the width breaks between characters). With <see cref="BestFit"/> the font size is the largest whole size in
/// [<see cref="MinFontSize"/>, <see cref="FontSize"/>] at which the text fits the rectangle (<see cref="MinFontSize"/> when
/// none does, and then the lines that the rectangle holds are kept, the last ending in "…"). Sizes are in canvas units; the laid-out lines are refreshed by the layout pass and on demand.
/// <para>Laying out takes time linear in the text's length, and at most <see cref="MaxShownCharacters"/> of it are laid
/// out (and shown, ending in "…"), so a text of any length costs a bounded amount of time and memory.</para>
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// The most characters of <see cref="Content"/> laid out and shown (20,000: pages of text on a phone); a longer
    /// content is shown cut there with "…". <see cref="Content"/> itself always keeps the whole text.
    /// </summary>
    public const int MaxShownCharacters = 20_000;

    private string _content = "";
    private int _fontSize = 14;
    private List<string> _lines = new();
    private (string Content, int Size, bool Wrap, bool Best, int Min, float Spacing, float Width, float Height, ITextMeasurer? M) _laidOutFor;
    private float _renderedSize;

    /// <summary>The text; null is stored as "".</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (value == _content) return;
            _content = value;
            SceneObject?.GetComponent<RectTransform>()?.MarkDirty();
        }
    }

    /// <summary>Font size in canvas units (at least 1).</summary>
    public int FontSize { get => _fontSize; set { _fontSize = Math.Max(1, value); MarkLayout(); } }
    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set { field = value; MarkLayout(); } } = true;
    /// <summary>Shrink the font until the text fits the rectangle.</summary>
    public bool BestFit { get; set { field = value; MarkLayout(); } }
    /// <summary>The smallest size best fit goes down to.</summary>
    public int MinFontSize { get; set { field = Math.Max(1, value); MarkLayout(); } } = 10;
    /// <summary>Line distance as a multiple of the measurer's line height.</summary>
    public float LineSpacing { get; set { field = value; MarkLayout(); } } = 1f;
    /// <summary>Bold lettering (drawing hint).</summary>
    public bool Bold { get; set; }

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public IReadOnlyList<string> Lines { get { RectTransform.Refresh(); return _lines; } }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> under best fit).</summary>
    public float RenderedFontSize { get { RectTransform.Refresh(); return _renderedSize; } }

    /// <summary>Line distance at the rendered size, in canvas units.</summary>
    public float RenderedLineHeight { get { RectTransform.Refresh(); return (_laidOutFor.M ?? DefaultMeasurer).LineHeight(_renderedSize) * LineSpacing; } }

    internal static readonly ITextMeasurer DefaultMeasurer = new MonospaceTextMeasurer();

    /// <summary>The measurer of the latest layout (the monospace stand-in before the first).</summary>
    internal ITextMeasurer Measurer => _laidOutFor.M ?? DefaultMeasurer;

    /// <summary>The width the text takes on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth(ITextMeasurer measurer)
    {
        var key = (_content, _fontSize, measurer);
        if (key == _widthFor) return _preferredWidth;
        float w = 0;
        var shown = Shown.AsSpan();
        while (true)
        {
            // Paragraphs end at "\r\n", "\n" or "\r", as when breaking lines.
            int end = shown.IndexOfAny('\r', '\n');
            w = MathF.Max(w, measurer.LineWidth(end < 0 ? shown : shown[..end], _fontSize));
            if (end < 0) break;
            shown = shown[(end + (shown[end] == '\r' && end + 1 < shown.Length && shown[end + 1] == '\n' ? 2 : 1))..];
        }
        _widthFor = key;
        return _preferredWidth = w;
    }

    /// <summary>The height the text takes at <see cref="FontSize"/> when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeight(ITextMeasurer measurer, float width)
    {
        var key = (_content, _fontSize, Wrap, LineSpacing, width, measurer);
        if (key == _heightFor) return _preferredHeight;
        var lines = Break(measurer, _fontSize, width);
        _heightFor = key;
        return _preferredHeight = lines.Count * measurer.LineHeight(_fontSize) * LineSpacing;
    }

    // Layout groups and size fitters ask for preferred sizes every pass; these remember the last answers.
    private (string, int, ITextMeasurer?) _widthFor;
    private float _preferredWidth;
    private (string, int, bool, float, float, ITextMeasurer?) _heightFor;
    private float _preferredHeight;

    internal void Arrange(ITextMeasurer measurer, float width, float height)
    {
        var key = (_content, _fontSize, Wrap, BestFit, MinFontSize, LineSpacing, width, height, measurer);
        if (key == _laidOutFor) return;
        _laidOutFor = key;
        int size = _fontSize;
        if (BestFit && size > MinFontSize && !Fits(measurer, size, width, height))
        {
            // The largest size that fits, by halving the range: a few trials, each stopping once it has too many lines.
            int fits = MinFontSize, tooBig = size;
            while (tooBig - fits > 1)
            {
                int mid = fits + (tooBig - fits) / 2;
                if (Fits(measurer, mid, width, height)) fits = mid;
                else tooBig = mid;
            }
            size = fits;
        }
        _lines = Break(measurer, size, width);
        if (BestFit) Shorten(measurer, size, width, height);
        _renderedSize = size;
    }

    // A best-fit text that does not fit even at its smallest size keeps the lines its rectangle holds (at least one), the
    // last ending in "…", rather than spilling over what lies below it.
    private void Shorten(ITextMeasurer m, int size, float width, float height)
    {
        float lineHeight = m.LineHeight(size) * LineSpacing;
        if (_lines.Count * lineHeight <= height + 1e-3f) return;
        int room = Math.Max(1, lineHeight > 0 ? (int)MathF.Floor((height + 1e-3f) / lineHeight) : 1);
        if (room >= _lines.Count) return;
        // The broken lines are kept for laying out the same again, so the shortened ones are a list of their own.
        _lines = new List<string>(_lines);
        var last = _lines[room - 1];
        int keep = last.Length;
        while (keep > 0 && m.LineWidth(string.Concat(last.AsSpan(0, keep), "…"), size) > width + 1e-3f) keep--;
        if (keep > 0 && char.IsHighSurrogate(last[keep - 1])) keep--;
        _lines.RemoveRange(room, _lines.Count - room);
        _lines[room - 1] = string.Concat(last.AsSpan(0, keep).TrimEnd(), "…");
    }

    private bool Fits(ITextMeasurer m, int size, float width, float height)
    {
        float lineHeight = m.LineHeight(size) * LineSpacing;
        int room = lineHeight > 0 ? (int)Math.Min(int.MaxValue - 1, MathF.Floor((height + 1e-3f) / lineHeight)) : int.MaxValue - 1;
        var lines = Break(m, size, width, room);
        if (lines.Count * lineHeight > height + 1e-3f) return false;
        foreach (var l in lines) if (m.LineWidth(l, size) > width + 1e-3f) return false;
        return true;
    }

    // Texts written for other platforms end lines with "\r\n"; a carriage return is a line break, never a glyph.
    private static readonly string[] LineBreaks = ["\r\n", "\n", "\r"];

    // The content as laid out: all of it, or its first MaxShownCharacters and an ellipsis.
    private string Shown
    {
        get
        {
            if (_content.Length <= MaxShownCharacters) return _content;
            if (!ReferenceEquals(_shownFor, _content))
            {
                int cut = MaxShownCharacters;
                if (char.IsHighSurrogate(_content[cut - 1])) cut--;
                _shown = string.Concat(_content.AsSpan(0, cut), "…");
                _shownFor = _content;
            }
            return _shown;
        }
    }

    private string? _shownFor;
    private string _shown = "";

    // Greedy breaking in time linear in the text: every line is a span of its paragraph, measured as it grows, and a word
    // wider than the line is cut by a galloping search, never by trying one character more at a time. With maxLines the
    // breaking stops as soon as there are more lines than that (a best-fit trial needs to know no more).
    // The lists answered are kept and may be answered again, so nobody changes them.
    private List<string> Break(ITextMeasurer m, float size, float width, int maxLines = int.MaxValue)
    {
        var shown = Shown;
        if (_recent != null)
            for (int i = 0; i < _recent.Length; i++)
            {
                ref var r = ref _recent[i];
                if (r.Lines != null && r.Size == size && r.Width == width && r.MaxLines == maxLines && r.Wrap == Wrap
                    && ReferenceEquals(r.M, m) && string.Equals(r.Content, shown, StringComparison.Ordinal))
                    return r.Lines;
            }
        var result = BreakAnew(m, size, width, maxLines);
        // Most texts are laid out once or twice: the places grow with the texts that change, up to a few dozen.
        if (_recent == null || (_filledRecent == _recent.Length && _recent.Length < RecentBreaks))
            Array.Resize(ref _recent, _recent == null ? 2 : _recent.Length * 2);
        if (_filledRecent < _recent.Length) _nextRecent = _filledRecent++;
        _recent[_nextRecent] = new BrokenLines(shown, size, width, maxLines, Wrap, m, result);
        _nextRecent = (_nextRecent + 1) % _recent.Length;
        return result;
    }

    // The last breaks worked out and what they were worked out from: a text that goes back and forth between a few
    // contents (a caption line saying warmer and colder, a state shown and cleared) lays out from them again without
    // making new lines each time. Best fit's trials take a few of the places.
    private const int RecentBreaks = 32;
    private int _filledRecent;
    private BrokenLines[]? _recent;
    private int _nextRecent;

    private readonly record struct BrokenLines(string Content, float Size, float Width, int MaxLines, bool Wrap, ITextMeasurer M, List<string> Lines);

    private List<string> BreakAnew(ITextMeasurer m, float size, float width, int maxLines)
    {
        var result = new List<string>();
        float limit = width + 1e-3f;
        foreach (var para in Shown.Split(LineBreaks, StringSplitOptions.None))
        {
            if (result.Count > maxLines) break;
            if (!Wrap || m.LineWidth(para, size) <= limit) { result.Add(para); continue; }
            int lineStart = 0, lineEnd = 0;
            int wordStart = 0;
            while (wordStart <= para.Length && result.Count <= maxLines)
            {
                int space = para.IndexOf(' ', wordStart);
                int wordEnd = space < 0 ? para.Length : space;
                bool empty = lineEnd == lineStart;
                int from = empty ? wordStart : lineStart;
                if (m.LineWidth(para.AsSpan(from, wordEnd - from), size) <= limit)
                {
                    (lineStart, lineEnd) = (from, wordEnd);
                }
                else
                {
                    if (!empty) result.Add(para[lineStart..lineEnd]);
                    int rest = wordStart;
                    while (rest < wordEnd && result.Count <= maxLines)
                    {
                        // Only as much of the word as one line holds is ever measured, never all that is left of it.
                        int n = LongestFit(m, para.AsSpan(rest, wordEnd - rest), size, limit);
                        if (n == wordEnd - rest && m.LineWidth(para.AsSpan(rest, n), size) <= limit) break;
                        result.Add(para.Substring(rest, n));
                        rest += n;
                    }
                    (lineStart, lineEnd) = (rest, wordEnd);
                }
                if (space < 0) break;
                wordStart = space + 1;
            }
            result.Add(para[lineStart..lineEnd]);
        }
        return result;
    }

    // The longest start of a word (at least one character, never half a surrogate pair) that fits the width.
    private static int LongestFit(ITextMeasurer m, ReadOnlySpan<char> word, float size, float limit)
    {
        int fits = 1, step = 1;
        // Gallop up to a length that does not fit, then halve the gap: O(log n) measurements of the line.
        while (fits + step <= word.Length && m.LineWidth(word[..(fits + step)], size) <= limit)
        {
            fits += step;
            step *= 2;
        }
        int tooLong = Math.Min(fits + step, word.Length + 1);
        while (tooLong - fits > 1)
        {
            int mid = fits + (tooLong - fits) / 2;
            if (m.LineWidth(word[..mid], size) <= limit) fits = mid;
            else tooLong = mid;
        }
        if (fits < word.Length && char.IsLowSurrogate(word[fits]) && fits > 1) fits--;
        else if (fits < word.Length && char.IsLowSurrogate(word[fits])) fits++;
        return fits;
    }

    private void MarkLayout() => SceneObject?.GetComponent<RectTransform>()?.MarkDirty();

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Text)base.CloneInto();
        copy._lines = new List<string>(_lines);
        copy._recent = null;
        copy._nextRecent = copy._filledRecent = 0;
        copy._laidOutFor = default;
        copy._widthFor = default;
        copy._heightFor = default;
        return copy;
    }
}
