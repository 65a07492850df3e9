using Morvane.Rules.Levels;

namespace Morvane.Rules.Model;

/// <summary>Piece kinds, numbered so that 0 can mark "no piece" in packed positions.</summary>
public enum PieceType : byte { BOX = 1, YELLOW = 2, PURPLE = 3, GREEN = 4 }
