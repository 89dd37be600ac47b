namespace Wispwatch.Platform;

/// <summary>Looks up interface elements and their state, for game code, targets and tests.</summary>
public static class InterfaceQuery
{
    /// <summary>
    /// The element with this name anywhere in the screen (depth first; a visible one is preferred over hidden ones), or,
    /// when the text contains '/', the element at that path below the screen's root. Null when there is none.
    /// </summary>
    public static SceneObject? Find(Screen screen, string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        if (nameOrPath.Contains('/')) return screen.Find(nameOrPath) ?? FindPathAnywhere(screen.Root, nameOrPath);
        SceneObject? first = null;
        foreach (var o in FindAll(screen, nameOrPath))
        {
            if (IsVisible(o)) return o;
            first ??= o;
        }
        return first;
    }

    /// <summary>Every element with this name in the screen, in tree order.</summary>
    public static IEnumerable<SceneObject> FindAll(Screen screen, string name) =>
        screen.Root.SelfAndDescendants().Where(o => o.Name == name && !o.IsDestroyed && o != screen.Root);

    /// <summary>
    /// The text an element shows: a text input's text, the element's own text, or else the first text below it
    /// (active ones first). Null when there is none.
    /// </summary>
    public static string? TextOf(SceneObject element)
    {
        if (element.GetComponent<InputField>() is { } input) return input.Text;
        if (element.GetComponent<Text>() is { } own) return own.Content;
        var below = element.GetComponentInChildren<Text>() ?? element.GetComponentInChildren<Text>(includeInactive: true);
        return below?.Content;
    }

    /// <summary>True when the element is active in the hierarchy and no opacity group above it (or on it) has alpha 0.</summary>
    public static bool IsVisible(SceneObject element) => element.ActiveInHierarchy && !element.IsDestroyed && GroupAlpha(element) > 0f;

    /// <summary>The product of the alphas of the opacity groups on the element and above it.</summary>
    public static float GroupAlpha(SceneObject element) => GroupState.At(element).Alpha;

    /// <summary>False when an opacity group on the element or above it switches interaction off.</summary>
    public static bool GroupsInteractable(SceneObject element) => GroupState.At(element).Interactable;

    /// <summary>False when an opacity group on the element or above it lets pointers pass through.</summary>
    public static bool GroupsBlockRaycasts(SceneObject element) => GroupState.At(element).BlocksRaycasts;

    private static SceneObject? FindPathAnywhere(SceneObject root, string path)
    {
        var first = path.Split('/')[0];
        foreach (var o in root.SelfAndDescendants())
        {
            if (o.Name != first || o.Parent == null) continue;
            var found = o.Parent.Find(path);
            if (found != null) return found;
        }
        return null;
    }
}
