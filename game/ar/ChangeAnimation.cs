using Wispwatch.Platform;

/// <summary>
/// The one handle through which both captures drive a spirit model: animation states on all of its animators, its
/// visible meshes and halo shown or hidden together, and its cloth parts run, stopped, or frozen in place.
/// <para>A model read from its file carries no such handle; <see cref="AttachTo"/> puts one on the model's root and
/// fills the lists from the model's own parts.</para>
/// <para>A damping of exactly 1 marks a paused cloth, so content must not give a cloth that damping: the saved slots
/// are paired with the cloths by walking the paused ones in order.</para>
/// </summary>
public class ChangeAnimation : Component
{
    /// <summary>State played at start: idle and moving.</summary>
    public const string MovingState = "Moving";
    /// <summary>State of a spirit pulled in and held.</summary>
    public const string RestrainedState = "Restrained";
    /// <summary>State of a spirit inside the bottle.</summary>
    public const string CapturedState = "Captured";

    /// <summary>Every animator of the model.</summary>
    public List<Animator> AninmatedObjects = new();
    /// <summary>Every cloth part of the model.</summary>
    public List<Cloth> ClothObjects = new();
    /// <summary>Every visible mesh of the model.</summary>
    public List<Renderer> Objects = new();
    /// <summary>The model's glow, or null.</summary>
    public Component? halo;

    /// <summary>Saved damping of each paused cloth; null until the first pause.</summary>
    public float[]? clothDamping;
    /// <summary>Saved world-velocity scale of each paused cloth; null until the first pause.</summary>
    public float[]? clothVelocity;
    /// <summary>Saved world-acceleration scale of each paused cloth; null until the first pause.</summary>
    public float[]? clothAccerlation;

    /// <summary>True after construction and after <see cref="showObject"/>; false after <see cref="hideObject"/>.</summary>
    public bool isVisible { get; private set; } = true;

    /// <summary>
    /// The model's handle: the one already on <paramref name="model"/>, or a new one filled with every animator, cloth
    /// and renderer below it (inactive parts included) and its glow named "Glow" (else its first glow) as the halo.
    /// The model also gets what its clips call (<see cref="PlaySound"/>, speaking with <paramref name="voice"/>; none:
    /// silent) and, when it has a second glow, the <see cref="hideHalo"/> that makes it follow the halo.
    /// </summary>
    public static ChangeAnimation AttachTo(SceneObject model, AudioClip? voice = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        var handle = model.GetComponent<ChangeAnimation>();
        if (handle == null)
        {
            handle = new ChangeAnimation();
            handle.AninmatedObjects.AddRange(model.GetComponentsInChildren<Animator>());
            handle.ClothObjects.AddRange(model.GetComponentsInChildren<Cloth>());
            handle.Objects.AddRange(model.GetComponentsInChildren<Renderer>());
            var glows = model.GetComponentsInChildren<Glow>().ToList();
            handle.halo = glows.FirstOrDefault(g => g.SceneObject.Name == PrimaryHaloPart) ?? glows.FirstOrDefault();
            model.AddComponent(handle);
        }
        hideHalo.AttachTo(model, handle.halo);
        PlaySound.AttachTo(model, handle, voice);
        return handle;
    }

    /// <summary>Name of the model part that holds its halo.</summary>
    public const string PrimaryHaloPart = "Glow";

    /// <summary>Every animator plays "Moving" from its start at once.</summary>
    public void startAnimation()
    {
        foreach (var animator in AninmatedObjects) animator.Play(MovingState);
    }

    /// <summary>Every animator cross-fades to <paramref name="state"/> over a tenth of its current state's length.</summary>
    public void changeAnimation(string state)
    {
        foreach (var animator in AninmatedObjects) animator.CrossFade(state, 0.1f);
    }

    /// <summary>Disables every cloth part (it rests, undeformed).</summary>
    public void stopCloth()
    {
        foreach (var cloth in ClothObjects) cloth.Enabled = false;
    }

    /// <summary>Enables every cloth part.</summary>
    public void startCloth()
    {
        foreach (var cloth in ClothObjects) cloth.Enabled = true;
    }

    /// <summary>Hides the halo (if any) and every mesh, and clears <see cref="isVisible"/>.</summary>
    public void hideObject()
    {
        if (halo != null) halo.Enabled = false;
        isVisible = false;
        foreach (var renderer in Objects) renderer.Enabled = false;
    }

    /// <summary>Sets <see cref="isVisible"/> and shows the halo (if any) and every mesh.</summary>
    public void showObject()
    {
        isVisible = true;
        if (halo != null) halo.Enabled = true;
        foreach (var renderer in Objects) renderer.Enabled = true;
    }

    /// <summary>
    /// Freezes the cloths where they hang: each cloth not already paused keeps its damping and scales in the next slot
    /// and gets damping 1 with both scales 0. A second pause saves nothing, so one unpause still restores the first values.
    /// </summary>
    public void pauseCloth()
    {
        clothDamping ??= new float[ClothObjects.Count];
        clothVelocity ??= new float[ClothObjects.Count];
        clothAccerlation ??= new float[ClothObjects.Count];
        int slot = 0;
        foreach (var cloth in ClothObjects)
        {
            if (cloth.Damping == 1f) continue;
            // A cloth added after the first pause has no slot of its own; it is frozen without being saved.
            if (slot < clothDamping.Length && slot < clothVelocity.Length && slot < clothAccerlation.Length)
            {
                clothDamping[slot] = cloth.Damping;
                clothAccerlation[slot] = cloth.WorldAccelerationScale;
                clothVelocity[slot] = cloth.WorldVelocityScale;
            }
            cloth.WorldAccelerationScale = 0f;
            cloth.WorldVelocityScale = 0f;
            cloth.Damping = 1f;
            slot++;
        }
    }

    /// <summary>Gives every paused cloth (damping exactly 1) its saved settings back, in order; others are left alone.</summary>
    public void unpauseCloth()
    {
        if (clothDamping == null || clothVelocity == null || clothAccerlation == null) return;
        int slot = 0;
        foreach (var cloth in ClothObjects)
        {
            if (cloth.Damping != 1f) continue;
            if (slot >= clothDamping.Length) break;
            cloth.Damping = clothDamping[slot];
            cloth.WorldAccelerationScale = clothAccerlation[slot];
            cloth.WorldVelocityScale = clothVelocity[slot];
            slot++;
        }
    }

    /// <inheritdoc />
    protected override Component CloneInto()
    {
        var copy = (ChangeAnimation)base.CloneInto();
        copy.AninmatedObjects = new List<Animator>(AninmatedObjects);
        copy.ClothObjects = new List<Cloth>(ClothObjects);
        copy.Objects = new List<Renderer>(Objects);
        copy.clothDamping = (float[]?)clothDamping?.Clone();
        copy.clothVelocity = (float[]?)clothVelocity?.Clone();
        copy.clothAccerlation = (float[]?)clothAccerlation?.Clone();
        return copy;
    }

    /// <inheritdoc />
    protected override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        Remap(AninmatedObjects, map);
        Remap(ClothObjects, map);
        Remap(Objects, map);
    }

    private static void Remap<T>(List<T> list, IReadOnlyDictionary<object, object> map) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (map.TryGetValue(list[i], out var mapped)) list[i] = (T)mapped;
    }
}
