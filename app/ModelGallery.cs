using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>
/// Shows the shipped models a few at a time on two night-time stands, turned to face the viewer, so that organisers and
/// artists can look at them in the real renderer: "Next" and "Previous" page through them, "State" plays each animation
/// state of the page in turn, and "Turn" spins the models to show every side.
/// </summary>
internal sealed class ModelGallery : Component
{
    /// <summary>Where the four places of a page stand: two on the lower stand, two on the upper one.</summary>
    private static readonly Vector3[] Places = [new(-0.9f, 0, 0), new(0.9f, 0, 0), new(-0.9f, UpperHeight, UpperDepth), new(0.9f, UpperHeight, UpperDepth)];

    /// <summary>How high and how far back the upper stand is, metres: tall enough that a street lantern fits below it.</summary>
    public const float UpperHeight = 2.9f, UpperDepth = 0.8f;

    private readonly List<(string Title, IReadOnlyList<string> Names)> _pages = [];
    private readonly List<SceneObject> _shown = [];
    private int _page;
    private int _stateIndex;
    private float _turn;

    /// <summary>The stands' parent; the models are placed under it.</summary>
    public SceneObject Stage { get; set; } = null!;
    /// <summary>Shows the page's title and the models' names.</summary>
    public Text Caption { get; set; } = null!;
    /// <summary>Shows the state being played.</summary>
    public Text StateText { get; set; } = null!;
    /// <summary>Whether the models spin slowly.</summary>
    public bool Turning { get; set; }

    protected override void Start()
    {
        foreach (var (folder, title) in new[] { ("TargetPrefabs", "Spirits"), ("players", "Player figures"), ("DecorationPrefabs", "Decorations") })
        {
            var names = Host.Resources.List(folder, ResourceKind.Model).OrderBy(n => n, NaturalOrder).ToList();
            var count = (names.Count + Places.Length - 1) / Places.Length;
            for (var i = 0; i < count; i++)
                _pages.Add(($"{title} {i + 1}/{count}", names.Skip(i * Places.Length).Take(Places.Length).ToList()));
        }
        ShowPage(0);
    }

    protected override void Update()
    {
        if (!Turning) return;
        _turn = (_turn + 30f * Host.Time.DeltaTime) % 360f;
        foreach (var model in _shown) model.Transform.LocalRotation = Facing();
    }

    public void Next() => ShowPage(_page + 1);

    public void Previous() => ShowPage(_page - 1);

    /// <summary>Plays the next animation state that the page's models have, on all of them at once.</summary>
    public void NextState()
    {
        var states = States();
        if (states.Count == 0) return;
        _stateIndex = (_stateIndex + 1) % states.Count;
        Play(states[_stateIndex]);
    }

    private void ShowPage(int page)
    {
        if (_pages.Count == 0)
        {
            Caption.Content = "No models among the resources";
            return;
        }
        _page = (page % _pages.Count + _pages.Count) % _pages.Count;
        foreach (var model in _shown) model.Destroy();
        _shown.Clear();
        var (title, names) = _pages[_page];
        var labels = new List<string>();
        for (var i = 0; i < names.Count; i++)
        {
            var shortName = names[i][(names[i].LastIndexOf('/') + 1)..];
            labels.Add(shortName);
            if (Host.Loader.LoadModel(names[i]) is not { } template) continue;
            var model = template.Clone(Stage);
            model.Name = "Shown" + i;
            model.Transform.LocalPosition = Places[i];
            model.Transform.LocalRotation = Facing();
            _shown.Add(model);
        }
        // Upper stand first, as the page reads from the top.
        var upper = string.Join("   ", labels.Skip(2));
        var lower = string.Join("   ", labels.Take(2));
        Caption.Content = upper.Length > 0 ? $"{title}\n{upper}\n{lower}" : $"{title}\n{lower}";
        _stateIndex = 0;
        var states = States();
        if (states.Count > 0) Play(states[0]);
        else StateText.Content = "No animation";
    }

    private List<string> States() => _shown.Select(m => m.GetComponent<Animator>()).OfType<Animator>()
        .SelectMany(a => a.StateNames).Distinct().ToList();

    private void Play(string state)
    {
        foreach (var animator in _shown.Select(m => m.GetComponent<Animator>()).OfType<Animator>())
            if (animator.HasState(state)) animator.Play(state);
        StateText.Content = "State: " + state;
    }

    // "Wisp2" before "Wisp10": runs of digits compare by their value.
    private static readonly Comparer<string> NaturalOrder = Comparer<string>.Create((a, b) =>
    {
        static string Key(string s) => System.Text.RegularExpressions.Regex.Replace(s, @"\d+", m => m.Value.PadLeft(8, '0'));
        return string.CompareOrdinal(Key(a), Key(b));
    });

    // Models face +z; the camera looks along +z from in front, so a half turn shows their faces.
    private Quaternion Facing() => Rotations.AngleAxis(180f + _turn, Vector3.UnitY);
}
