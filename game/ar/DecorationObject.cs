using Wispwatch.Platform;

/// <summary>Gives a decoration model an occasional sound: every 10 to 20 seconds.</summary>
public class DecorationObject : Component
{
    public AudioSource? source;
    /// <summary>Seconds until the next play.</summary>
    public float nextSound;

    protected override void Start()
    {
        source ??= SceneObject.GetComponent<AudioSource>();
        nextSound = 10 + 10 * Host.Random.Value;
    }

    protected override void Update()
    {
        nextSound -= Host.Time.DeltaTime;
        if (nextSound > 0) return;
        source?.Play();
        nextSound = 10 + 10 * Host.Random.Value;
    }
}
