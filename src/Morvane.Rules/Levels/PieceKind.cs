/*
 * Lists piece kinds stored in JSON by name, so renaming one breaks saved text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

[JsonConverter(typeof(JsonStringEnumConverter<PieceKind>))]
public enum PieceKind { BOX, YELLOW, PURPLE, GREEN }
