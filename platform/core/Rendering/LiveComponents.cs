namespace Wispwatch.Platform;

/// <summary>
/// Collects the active, enabled components of a type in a screen, in tree order, walking only active objects and without
/// allocating per object: the per-frame systems and queries of the 3D side use it instead of a full-tree search.
/// </summary>
internal static class LiveComponents
{
    /// <summary>The screen's live components of the type, kept by the screen until its tree changes (do not change the list).</summary>
    public static ReadOnlyItems<T> Of<T>(Screen screen) where T : Component => screen.LiveOf<T>();

    /// <summary>
    /// Adds the components of the type on active objects below <paramref name="root"/> to <paramref name="into"/>, in tree
    /// order: the enabled ones, or with <paramref name="includeDisabled"/> all that are not destroyed.
    /// </summary>
    public static void Collect<T>(SceneObject root, List<T> into, Stack<SceneObject>? stack = null, bool includeDisabled = false) where T : Component
    {
        stack ??= new Stack<SceneObject>();
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && (t.Enabled || includeDisabled) && !t.IsDestroyed) into.Add(t);
            var children = o.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }
}
