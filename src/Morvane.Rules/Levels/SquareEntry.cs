using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed class SquareEntry
{
    public SquareKind kind { get; set; }
    public int x { get; set; }
    public int f { get; set; }
    public int z { get; set; }
    /// <summary>Starts hidden (scale zero) until a green cube reveals it.</summary>
    public bool hidden { get; set; }
    /// <summary>Lift floor range; absent means one floor either side of its own.</summary>
    public LiftRange? lift { get; set; }
    /// <summary>Platform rows and columns; absent means one cell either way of its own.</summary>
    public PlatformRange? platform { get; set; }
}
