namespace Wispwatch.Tools.ContentCheck;

/// <summary>The kinds of named resource that content refers to, with the file endings the game looks for.</summary>
public enum AssetKind
{
    /// <summary>A picture: .png.</summary>
    Picture,
    /// <summary>A model: .glb or .gltf.</summary>
    Model,
    /// <summary>A sound: .wav or .ogg.</summary>
    Sound,
}
