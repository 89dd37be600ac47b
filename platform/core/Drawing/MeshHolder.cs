namespace Wispwatch.Platform;

/// <summary>Holds the mesh of its object, which the object's <see cref="MeshRenderer"/> draws and a <see cref="MeshCollider"/> may use.</summary>
public sealed class MeshHolder : Component
{
    /// <summary>The mesh (shared by reference between clones), or null.</summary>
    public Mesh? Mesh { get; set; }
}
