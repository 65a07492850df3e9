namespace Morvane.Engine;

public enum MeshKind { CUBE, QUAD, SPHERE, DISC, RING, ARROW, CROSS, SYMBOL_CIRCLE, SYMBOL_TRIANGLE, SYMBOL_DIAMOND }

/// <summary>Draws a built-in mesh with a material at the object's world transform (a unit mesh scaled by it).</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh { get; set; } = MeshKind.CUBE;
    public Material material { get; set; } = new("default", Color.white);
    /// <summary>Drawn after opaque meshes with blending.</summary>
    public bool transparent { get; set; }
    /// <summary>Draw an outline around the mesh (selection); an outlined mesh also shows through what covers it.</summary>
    public bool outline { get; set; }
    /// <summary>Where something covers it, the mesh shows through as a flat, see-through shape of its colour.</summary>
    public bool silhouette { get; set; }
    /// <summary>Lays a soft shadow on the surface right under it (the nearer, the darker), so height reads.</summary>
    public bool contactShadow { get; set; }
}
