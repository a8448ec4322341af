namespace Quorvel.Platform;

/// <summary>A component that changes the mesh of the graphic on its object after each rebuild.</summary>
public interface IMeshModifier
{
    /// <summary>Adjusts the freshly built mesh.</summary>
    void ModifyMesh(Mesh mesh);
}
