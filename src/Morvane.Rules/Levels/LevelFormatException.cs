/*
 * Reports a level error through its message alone, keeping no inner exception.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string _message) : base(_message) { }
}
