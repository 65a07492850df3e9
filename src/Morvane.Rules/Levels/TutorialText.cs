/*
 * Ties two texts to a key; equality compares all three strings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed record TutorialText(string key, string es, string en);
