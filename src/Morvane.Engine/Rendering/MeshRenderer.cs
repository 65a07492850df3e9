namespace Morvane.Engine;

public enum MeshKind { CUBE, QUAD, SPHERE, DISC, RING, ARROW, CROSS, SYMBOL_CIRCLE, SYMBOL_TRIANGLE, SYMBOL_DIAMOND }

/// <summary>
/// Draws a built-in mesh with a material at the object's world transform (a unit mesh scaled by it). Every change
/// that alters what it draws (its flags, its material or the material's colour, its object's transform) is noted
/// in World.ChangedMeshes, so a renderer can keep the rest of the board from the frame before.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshKind kind = MeshKind.CUBE;
    private Material surface;
    private bool isTransparent, hasOutline, hasSilhouette, hasContactShadow;
    internal bool changeNoted;

    /// <summary>Where the renderer that draws it keeps it between frames (that renderer's own number).</summary>
    public int renderSlot { get; set; } = -1;

    public MeshRenderer()
    {
        surface = new("default", Color.white);
        surface.AddUser(this);
    }

    public MeshKind mesh { get => kind; set { kind = value; Changed(); } }

    public Material material
    {
        get => surface;
        set
        {
            if (ReferenceEquals(surface, value)) return;
            surface.RemoveUser(this);
            surface = value;
            surface.AddUser(this);
            Changed();
        }
    }

    /// <summary>Drawn after opaque meshes with blending.</summary>
    public bool transparent { get => isTransparent; set { isTransparent = value; Changed(); } }
    /// <summary>Draw an outline around the mesh (selection); an outlined mesh also shows through what covers it.</summary>
    public bool outline { get => hasOutline; set { hasOutline = value; Changed(); } }
    /// <summary>Where something covers it, the mesh shows through as a flat, see-through shape of its colour.</summary>
    public bool silhouette { get => hasSilhouette; set { hasSilhouette = value; Changed(); } }
    /// <summary>Lays a soft shadow on the surface right under it (the nearer, the darker), so height reads.</summary>
    public bool contactShadow { get => hasContactShadow; set { hasContactShadow = value; Changed(); } }

    internal void Changed() => World.NoteMeshChange(this);

    private protected override void OnEnabledChanged() => Changed();

    // A material outlives the renderers it was given to.
    public override void OnDestroy() => surface.RemoveUser(this);
}
