/*
 * Pairs two strings whose parameter names serve as JSON keys when serialized.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

public sealed record LocalizedText(string es, string en);
