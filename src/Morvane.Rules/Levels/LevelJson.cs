using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

/// <summary>
/// The level file's reader and writer, made at build time: the first level a game opens is not kept waiting while
/// the serializer inspects the types.
/// </summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;
