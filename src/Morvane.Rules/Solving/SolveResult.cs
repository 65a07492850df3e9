using System.Diagnostics;
using Morvane.Rules.Model;

namespace Morvane.Rules.Solving;

/// <summary>The outcome of a search: the proven minimum, one shortest line of play and the work it took.</summary>
public sealed record SolveResult(bool solvable, bool exhausted, int minMoves, int states, double milliseconds,
    IReadOnlyList<Move> solution, IReadOnlyList<byte[]> finalKeys);
