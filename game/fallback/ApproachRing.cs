using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// What the beep of the map's capture says, shown: a ring round the player's figure that swells and fades with each
/// beep and warms from a cold blue far from the spirit through amber to red near it, and glows steady inside the
/// spirit's radius where the beep falls silent. The caption line says in words when the beeping quickens or slows,
/// so the spirit can be found with the sound off.
/// </summary>
public class ApproachRing : Component
{
    /// <summary>The ring's colour far from the spirit (RGBA 0..1).</summary>
    public static readonly Vector4 Cold = new(0.35f, 0.62f, 1f, 1f);
    /// <summary>The ring's colour halfway.</summary>
    public static readonly Vector4 Mild = new(1f, 0.72f, 0.25f, 1f);
    /// <summary>The ring's colour at the spirit.</summary>
    public static readonly Vector4 Hot = new(1f, 0.3f, 0.2f, 1f);
    /// <summary>Change of warmth since the last words that earns new words (the beep's pitch moves by 0.8 × this).</summary>
    public const float NoticeableChange = 0.05f;
    /// <summary>Seconds the words stay up.</summary>
    public const float WordsSeconds = 4f;

    public const string Quickens = "The beeping quickens: the spirit is nearer.";
    public const string Slows = "The beeping slows: the spirit is farther away.";
    public const string Here = "The beeping stops: the spirit is here. Look for it on the map.";

    public FallbackMode? capture;
    public Captions? captions;
    /// <summary>The ring's material; its colour and alpha are set every frame.</summary>
    public Material? material;
    /// <summary>The ring's radius at the start of a beep, in its parent's units.</summary>
    public float radius = 18f;

    private float _said = -1f;
    private bool _saidHere;

    /// <summary>The ring's colour as drawn this frame (alpha included); transparent while no spirit is searched for.</summary>
    public Vector4 Colour { get; private set; }

    /// <summary>The colour the ring has at a warmth (0 far … 1 at the spirit), without the pulse's fading.</summary>
    public static Vector4 ColourAt(float warmth)
    {
        float w = Math.Clamp(warmth, 0f, 1f);
        return w < 0.5f ? Vector4.Lerp(Cold, Mild, w * 2f) : Vector4.Lerp(Mild, Hot, (w - 0.5f) * 2f);
    }

    protected override void Start()
    {
        if (captions == null) return;
        captions.Prepare(Quickens);
        captions.Prepare(Slows);
        captions.Prepare(Here);
    }

    protected override void LateUpdate()
    {
        float warmth = capture?.Warmth ?? -1f;
        bool searching = warmth >= 0f;
        if (SceneObject.Children.Count > 0)
        {
            var ring = SceneObject.Children[0];
            if (ring.ActiveSelf != searching) ring.SetActive(searching);
        }
        if (!searching)
        {
            Colour = Vector4.Zero;
            _said = -1f;
            _saidHere = false;
            return;
        }
        bool near = capture!.Near;
        // Inside the radius the beep is silent: the ring glows steady instead of pulsing.
        float phase = near ? 0.35f : capture.BeepPhase;
        var colour = ColourAt(warmth);
        colour.W = near ? 0.85f : 0.25f + 0.7f * (1f - phase);
        Colour = colour;
        if (material != null) material.BaseColour = colour;
        float size = radius * (1f + 0.6f * phase);
        var scale = new Vector3(size, 1f, size);
        if (SceneObject.Children.Count > 0 && SceneObject.Children[0].Transform.LocalScale != scale) SceneObject.Children[0].Transform.LocalScale = scale;
        Words(warmth, near);
    }

    private void Words(float warmth, bool near)
    {
        if (captions == null) return;
        if (near)
        {
            if (!_saidHere) captions.Say(Here, WordsSeconds);
            _saidHere = true;
            _said = warmth;
            return;
        }
        _saidHere = false;
        if (_said < 0f) { _said = warmth; return; }
        if (warmth - _said >= NoticeableChange) { captions.Say(Quickens, WordsSeconds); _said = warmth; }
        else if (_said - warmth >= NoticeableChange) { captions.Say(Slows, WordsSeconds); _said = warmth; }
    }
}
