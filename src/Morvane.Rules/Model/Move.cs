namespace Morvane.Rules.Model;

/// <summary>One command, by the square whose top piece is selected (board index, not cell).</summary>
public readonly record struct Move(int square, Step action)
{
    public int Pack() => square * 8 + (int)action;
    public static Move Unpack(int _v) => new(_v >> 3, (Step)(_v & 7));
}
