namespace Wispwatch.Platform;

/// <summary>The combined effect of the opacity groups above a widget.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState None = new(1f, true, true);

    /// <summary>The state below <paramref name="node"/>, given the state above it.</summary>
    public static GroupState Of(SceneObject node, GroupState above)
    {
        var state = above;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) state = None;
            state = new GroupState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
        }
        return state;
    }

    /// <summary>The state of <paramref name="element"/> from the groups on it and above it, up to one that ignores its parents.</summary>
    public static GroupState At(SceneObject element)
    {
        var state = None;
        for (var o = element; o != null; o = o.Parent)
        {
            bool stop = false;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                state = new GroupState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }
}
