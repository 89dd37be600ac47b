namespace Wispwatch.Platform;

/// <summary>
/// Opacity and input switches for a widget and everything below it. Alphas multiply down the tree, and a group that is not
/// interactable or does not block raycasts switches that off for its whole subtree, unless a group below sets
/// <see cref="IgnoreParentGroups"/>. An alpha of 0 hides the subtree from sight (it may still catch pointers, as
/// <see cref="BlocksRaycasts"/> decides).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity in [0, 1] (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _alpha) return;
            _alpha = v;
            Touch();
        }
    }
    /// <summary>Whether buttons, switches, sliders and inputs below react.</summary>
    public bool Interactable { get; set { if (field == value) return; field = value; Touch(); } } = true;
    /// <summary>Whether widgets below can be hit by pointers at all.</summary>
    public bool BlocksRaycasts { get; set { if (field == value) return; field = value; Touch(); } } = true;
    /// <summary>When set, groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set { if (field == value) return; field = value; Touch(); } }

    // The layout pass works out each widget's group state; a change must reach the next pass and reads between passes.
    private void Touch() => SceneObject?.Screen?.TouchLayout();
}
