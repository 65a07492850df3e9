/*
 * Lists square kinds written by name; FLOOR, being zero, is what a SquareEntry without a kind
 * gets.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

[JsonConverter(typeof(JsonStringEnumConverter<SquareKind>))]
public enum SquareKind { FLOOR, FLOOR_GREEN, BLOCK, LIFT, PLATFORM, GOAL_YELLOW, GOAL_PURPLE, GOAL_GREEN }
