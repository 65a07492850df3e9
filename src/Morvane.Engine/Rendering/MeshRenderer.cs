namespace Morvane.Engine;

public enum MeshKind { CUBE, QUAD, SPHERE, DISC, RING, ARROW, CROSS, SYMBOL_CIRCLE, SYMBOL_TRIANGLE, SYMBOL_DIAMOND }

/// <summary>Draws a built-in mesh with a material at the object's world transform (a unit mesh scaled by it).</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh { get; set; } = MeshKind.CUBE;
    public Material material { get; set; } = new("default", Color.white);
    /// <summary>Drawn after opaque meshes with blending.</summary>
    public bool transparent { get; set; }
    /// <summary>Draw an outline around the mesh (selection).</summary>
    public bool outline { get; set; }
}
