namespace Wispwatch.Platform;

/// <summary>The combined effect of the opacity groups above a widget.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState None = new(1f, true, true);

    /// <summary>The state below <paramref name="node"/>, given the state above it.</summary>
    public static GroupState Of(SceneObject node, GroupState above)
    {
        var state = above;
        foreach (var c in node.Components)
        {
            if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) state = None;
            state = new GroupState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
        }
        return state;
    }
}
