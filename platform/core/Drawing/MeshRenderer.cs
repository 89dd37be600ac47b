namespace Wispwatch.Platform;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshHolder"/> with the object's world matrix. When the object carries an
/// enabled <see cref="Cloth"/>, the cloth's deformed copy is drawn instead.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <inheritdoc />
    public override Mesh? Mesh => SceneObject?.GetComponent<MeshHolder>()?.Mesh;

    /// <inheritdoc />
    public override Mesh? DrawMesh => SceneObject?.GetComponent<Cloth>() is { IsActiveAndEnabled: true, DeformedMesh: { } deformed } ? deformed : Mesh;
}
