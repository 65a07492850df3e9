using Morvane.Rules.Levels;

namespace Morvane.Rules.Model;

/// <summary>One piece as laid out: its kind and the square and tower slot it starts in.</summary>
public sealed record PieceInfo(int index, PieceType type, int square, int slot);
