/*
 * Holds one piece as settable data; a kind missing from the JSON stays BOX, the zero value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed class PieceEntry
{
    public PieceKind kind { get; set; }
    public int x { get; set; }
    public int f { get; set; }
    public int z { get; set; }
    public bool hidden { get; set; }
}
