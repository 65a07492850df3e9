using Morvane.Rules.Levels;

namespace Morvane.Rules.Model;

/// <summary>What a square is to the rules; blocks never enter the grid, so they are kept apart.</summary>
public enum SquareType { FLOOR, FLOOR_GREEN, LIFT, PLATFORM, GOAL_YELLOW, GOAL_PURPLE, GOAL_GREEN }
