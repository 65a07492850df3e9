using System.Numerics;
using Morvane.Game.Board;

namespace Morvane.Game.Boosters;

/// <summary>What a hint's arrow shows: a slide onto a square, a lift ride, or a platform's slide.</summary>
public enum HintKind { STEP, LIFT_UP, LIFT_DOWN, PLATFORM }

/// <summary>The next command of a shortest line: the cube to pick, what it does, and where the arrow stands
/// (board-local, on top of the square or cell it goes to, or over the cube for a lift ride).</summary>
public readonly record struct HintCommand(Piece piece, HintKind kind, Vector3 target, int lineMoves);
