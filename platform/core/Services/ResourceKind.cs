namespace Wispwatch.Platform;

/// <summary>What a named resource is, which decides the file endings looked for.</summary>
public enum ResourceKind
{
    /// <summary>Text: .xml, .txt, .json.</summary>
    Text,
    /// <summary>Pictures: .png.</summary>
    Picture,
    /// <summary>Models: .glb, .gltf.</summary>
    Model,
    /// <summary>Sounds: .wav, .ogg.</summary>
    Sound,
}
