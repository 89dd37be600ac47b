using Wispwatch.Platform;

/// <summary>
/// Shows what is being said while a spoken clip plays, so the game can be played without sound: the text of the clip
/// "Sounds/X" is the resource "Captions/X". Clips without a caption (bells, music) show nothing. Between clips the line
/// also says in words what a guiding sound says (<see cref="Say"/>).
/// </summary>
public class Captions : Component
{
    public List<AudioSource> sources = new();
    public SceneObject? bar;
    public Text? text;

    /// <summary>
    /// Instructions (panels) the caption gives way to: while one is shown the caption stands below it instead of under
    /// the top bar, so the instruction is never covered.
    /// </summary>
    public List<SceneObject> instructions = new();
    /// <summary>How far the caption moves down while an instruction shows, interface units.</summary>
    public float giveWay = 200f;

    private readonly Dictionary<AudioClip, string?> _known = new(ReferenceEqualityComparer.Instance);
    private AudioClip? _shown;
    private string? _hint;
    private float _hintLeft;
    private string? _shownText;
    private bool _placedBelow;
    private System.Numerics.Vector2 _designed;
    private bool _measured;

    /// <summary>
    /// Shows <paramref name="words"/> on the caption line for <paramref name="seconds"/> when no clip is being captioned:
    /// what a sound that guides play says, for a player who cannot hear it. A spoken clip's caption goes first.
    /// </summary>
    public void Say(string words, float seconds)
    {
        _hint = words;
        _hintLeft = seconds;
    }

    /// <summary>
    /// Lays out <paramref name="words"/> on the caption line ahead of time (as the screen opens), so that saying them in
    /// play costs no new lines of text: what a guiding sound will say is known from the start.
    /// </summary>
    public void Prepare(string words)
    {
        if (!_prepare.Contains(words)) _prepare.Add(words);
    }

    private readonly List<string> _prepare = new();

    /// <summary>The words on the caption line now, or null when it is hidden.</summary>
    public string? Showing => bar is { ActiveSelf: true } ? _shownText : null;

    protected override void Start()
    {
        // The captions of the clips the sources hold as the screen opens are read now, not as they first play.
        for (int i = 0; i < sources.Count; i++)
            if (sources[i] is { Clip: { } clip } && CaptionOf(clip) is { } words) Prepare(words);
    }

    protected override void LateUpdate()
    {
        if (_prepare.Count > 0) LayOutAhead();
        AudioClip? speaking = null;
        string? words = null;
        for (int i = 0; i < sources.Count && speaking == null; i++)
        {
            var source = sources[i];
            if (source is not { IsPlaying: true, Clip: { } clip } || !source.IsActiveAndEnabled) continue;
            words = CaptionOf(clip);
            if (words != null) speaking = clip;
        }
        if (_hintLeft > 0f) _hintLeft -= Host.Time.DeltaTime;
        if (words == null && _hintLeft > 0f) words = _hint;
        GiveWay();
        _shown = speaking;
        if (ReferenceEquals(words, _shownText)) return;
        _shownText = words;
        if (text != null) text.Content = words ?? "";
        bar?.SetActive(words != null);
    }

    private void LayOutAhead()
    {
        if (text != null)
        {
            // Hidden widgets are laid out too: each of the words is laid out once as it will be shown, and the text keeps
            // the lines for when it is.
            var shown = text.Content;
            foreach (var words in _prepare)
            {
                text.Content = words;
                _ = text.Lines;
            }
            text.Content = shown;
            _ = text.Lines;
        }
        _prepare.Clear();
    }

    private void GiveWay()
    {
        if (bar?.GetComponent<RectTransform>() is not { } rect) return;
        if (!_measured) { _designed = rect.AnchoredPosition; _measured = true; }
        bool below = false;
        for (int i = 0; i < instructions.Count; i++) below |= instructions[i].ActiveInHierarchy;
        if (below == _placedBelow) return;
        _placedBelow = below;
        rect.AnchoredPosition = below ? _designed - new System.Numerics.Vector2(0, giveWay) : _designed;
    }

    private string? CaptionOf(AudioClip clip)
    {
        if (_known.TryGetValue(clip, out var known)) return known;
        string? words = null;
        const string prefix = "Sounds/";
        if (clip.Name.StartsWith(prefix, StringComparison.Ordinal))
        {
            var bytes = Host.Resources.LoadBytes("Captions/" + clip.Name[prefix.Length..], ResourceKind.Text);
            if (bytes != null) words = System.Text.Encoding.UTF8.GetString(bytes).Trim().TrimStart('\uFEFF');
        }
        _known[clip] = words;
        return words;
    }

    protected override Component CloneInto()
    {
        var copy = (Captions)base.CloneInto();
        copy.sources = new List<AudioSource>(sources);
        copy.instructions = new List<SceneObject>(instructions);
        return copy;
    }
}
