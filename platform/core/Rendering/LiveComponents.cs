namespace Wispwatch.Platform;

/// <summary>
/// Collects the active, enabled components of a type in a screen, in tree order, walking only active objects and without
/// allocating per object: the per-frame systems and queries of the 3D side use it instead of a full-tree search.
/// </summary>
internal static class LiveComponents
{
    public static List<T> Of<T>(Screen screen) where T : Component
    {
        var list = new List<T>();
        Collect(screen.Root, list);
        return list;
    }

    public static void Collect<T>(SceneObject root, List<T> into) where T : Component
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (c is T t && c.Enabled && !c.IsDestroyed) into.Add(t);
            var children = o.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }
}
