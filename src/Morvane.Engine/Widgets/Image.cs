namespace Morvane.Engine;

public enum ImageFill { NONE, HORIZONTAL, RADIAL }

/// <summary>
/// A rectangle drawn as a rounded shape or a procedural icon named by sprite ("" = plain shape).
/// The renderer knows the sprite names; the game only names them.
/// </summary>
public sealed class Image : Graphic
{
    public string sprite { get; set; } = "";
    public float cornerRadius { get; set; }
    public ImageFill fill { get; set; } = ImageFill.NONE;
    public float fillAmount { get; set; } = 1f;
    public bool preserveAspect { get; set; }
    /// <summary>Optional second colour for a vertical gradient (top); null draws flat.</summary>
    public Color? gradientTop { get; set; }
    /// <summary>Optional material (the curtain's "Alpha" lives on one).</summary>
    public Material? material { get; set; }
}
