using Wispwatch.Platform;

/// <summary>
/// Shows what is being said while a spoken clip plays, so the game can be played without sound: the text of the clip
/// "Sounds/X" is the resource "Captions/X". Clips without a caption (bells, music) show nothing.
/// </summary>
public class Captions : Component
{
    public List<AudioSource> sources = new();
    public SceneObject? bar;
    public Text? text;

    private readonly Dictionary<AudioClip, string?> _known = new(ReferenceEqualityComparer.Instance);
    private AudioClip? _shown;

    protected override void LateUpdate()
    {
        AudioClip? speaking = null;
        string? words = null;
        for (int i = 0; i < sources.Count && speaking == null; i++)
        {
            var source = sources[i];
            if (source is not { IsPlaying: true, Clip: { } clip } || !source.IsActiveAndEnabled) continue;
            words = CaptionOf(clip);
            if (words != null) speaking = clip;
        }
        if (speaking == _shown) return;
        _shown = speaking;
        if (text != null) text.Content = words ?? "";
        bar?.SetActive(speaking != null);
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
        return copy;
    }
}
