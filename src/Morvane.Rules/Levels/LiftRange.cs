/*
 * Groups three lift floors into an immutable value, compared by its numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed record LiftRange(int up, int middle, int down);
