using Wispwatch.Platform;

/// <summary>
/// Makes a model's second glow follow its first: every frame <see cref="halo"/> is on exactly when
/// <see cref="primaryHalo"/> is, so hiding a spirit (which switches its primary glow off) takes its outer halo with it.
/// </summary>
public class hideHalo : Component
{
    /// <summary>Name of the model part that holds the second glow.</summary>
    public const string HaloPart = "Halo";

    /// <summary>The glow that follows.</summary>
    public Component? halo;
    /// <summary>The glow followed.</summary>
    public Component? primaryHalo;

    /// <summary>
    /// Gives <paramref name="model"/> the component when it has a glow on its part <see cref="HaloPart"/> besides
    /// <paramref name="primary"/>; answers none otherwise (or the one already there).
    /// </summary>
    public static hideHalo? AttachTo(SceneObject model, Component? primary)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.GetComponent<hideHalo>() is { } existing) return existing;
        if (primary == null || model.FindDeep(HaloPart)?.GetComponent<Glow>() is not { } second || second == primary) return null;
        var follower = model.AddComponent<hideHalo>();
        follower.halo = second;
        follower.primaryHalo = primary;
        follower.Follow();
        return follower;
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (halo != null && primaryHalo != null && halo.Enabled != primaryHalo.Enabled) halo.Enabled = primaryHalo.Enabled;
    }
}
