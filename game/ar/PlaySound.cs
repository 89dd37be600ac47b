using Wispwatch.Platform;

/// <summary>
/// What a spirit model's animation clips call at chosen moments: its voice, and one mesh hidden and shown where the
/// model changes its look (the eyes, closed for a blink). Nothing in the game calls these; the clips' events do, so
/// the component sits on the model's root beside its animator.
/// <para>A hidden model (<see cref="ChangeAnimation.isVisible"/> false) stays silent and keeps the mesh hidden.</para>
/// </summary>
public class PlaySound : Component
{
    /// <summary>Name of the model part whose mesh the clips hide and show.</summary>
    public const string MeshPart = "Eyes";

    /// <summary>The model's handle, whose visibility gates both the voice and the mesh.</summary>
    public ChangeAnimation? changeAnimation;
    /// <summary>The one mesh the clips hide and show; none makes both calls do nothing.</summary>
    public Renderer? mesh;
    /// <summary>The model's voice; none, or one without a clip, plays nothing.</summary>
    public AudioSource? source;

    /// <summary>
    /// Gives <paramref name="model"/> (whose handle is <paramref name="handle"/>) the component, with a voice of its own
    /// on its root that plays <paramref name="voice"/> (none: silent) and the mesh of its part <see cref="MeshPart"/>
    /// (none when the model has no such part). The one already there is returned with the new voice.
    /// </summary>
    public static PlaySound AttachTo(SceneObject model, ChangeAnimation handle, AudioClip? voice)
    {
        ArgumentNullException.ThrowIfNull(model);
        var player = model.GetComponent<PlaySound>() ?? model.AddComponent<PlaySound>();
        player.changeAnimation = handle;
        player.mesh ??= model.FindDeep(MeshPart)?.GetComponent<Renderer>();
        // Heard as the player's own moment: the spirit is held right in front of the phone, or sits in the bottle.
        player.source ??= model.GetComponent<AudioSource>() ?? model.AddComponent<AudioSource>();
        player.source.Clip = voice;
        player.source.Loop = false;
        return player;
    }

    /// <summary>Plays <see cref="source"/> from its start, only while the model is visible.</summary>
    public void playSound()
    {
        if (changeAnimation is { isVisible: true }) source?.Play();
    }

    /// <summary>Hides <see cref="mesh"/>.</summary>
    public void hide()
    {
        if (mesh != null) mesh.Enabled = false;
    }

    /// <summary>Shows <see cref="mesh"/> again, only while the model is visible.</summary>
    public void show()
    {
        if (mesh != null && changeAnimation is { isVisible: true }) mesh.Enabled = true;
    }
}
