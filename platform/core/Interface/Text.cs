namespace Wispwatch.Platform;

/// <summary>
/// A text in a rectangle. "\n" starts a new line; with <see cref="Wrap"/> long lines break between words (a word longer
/// than the width breaks between characters). With <see cref="BestFit"/> the font size is the largest whole size in
/// [<see cref="MinFontSize"/>, <see cref="FontSize"/>] at which the text fits the rectangle (<see cref="MinFontSize"/> when
/// none does). Sizes are in canvas units; the laid-out lines are refreshed by the layout pass and on demand.
/// </summary>
public sealed class Text : Graphic
{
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
        foreach (var para in _content.Split(LineBreaks, StringSplitOptions.None)) w = MathF.Max(w, measurer.LineWidth(para, _fontSize));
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
        var lines = Break(measurer, size, width);
        if (BestFit)
        {
            while (size > MinFontSize && !Fits(measurer, lines, size, width, height))
            {
                size--;
                lines = Break(measurer, size, width);
            }
        }
        _lines = lines;
        _renderedSize = size;
    }

    private bool Fits(ITextMeasurer m, List<string> lines, float size, float width, float height)
    {
        if (lines.Count * m.LineHeight(size) * LineSpacing > height + 1e-3f) return false;
        foreach (var l in lines) if (m.LineWidth(l, size) > width + 1e-3f) return false;
        return true;
    }

    // Texts written for other platforms end lines with "\r\n"; a carriage return is a line break, never a glyph.
    private static readonly string[] LineBreaks = ["\r\n", "\n", "\r"];

    private List<string> Break(ITextMeasurer m, float size, float width)
    {
        var result = new List<string>();
        foreach (var para in _content.Split(LineBreaks, StringSplitOptions.None))
        {
            if (!Wrap || m.LineWidth(para, size) <= width + 1e-3f) { result.Add(para); continue; }
            var line = new System.Text.StringBuilder();
            foreach (var word in para.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (m.LineWidth(candidate, size) <= width + 1e-3f) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { result.Add(line.ToString()); line.Clear(); }
                var rest = word;
                while (rest.Length > 0 && m.LineWidth(rest, size) > width + 1e-3f)
                {
                    int n = 1;
                    while (n < rest.Length && m.LineWidth(rest.AsSpan(0, n + 1), size) <= width + 1e-3f) n++;
                    result.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            result.Add(line.ToString());
        }
        return result;
    }

    private void MarkLayout() => SceneObject?.GetComponent<RectTransform>()?.MarkDirty();

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Text)base.CloneInto();
        copy._lines = new List<string>(_lines);
        copy._laidOutFor = default;
        copy._widthFor = default;
        copy._heightFor = default;
        return copy;
    }
}
