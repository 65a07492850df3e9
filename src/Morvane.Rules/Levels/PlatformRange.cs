/*
 * Takes six like-typed numbers, rows before columns, so swapped arguments still compile.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed record PlatformRange(int upRow, int middleRow, int downRow, int leftColumn, int middleColumn, int rightColumn);
