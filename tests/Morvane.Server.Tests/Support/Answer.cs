using System.Net;
using System.Text.Json.Nodes;

namespace Morvane.Server.Tests.Support;

/// <summary>One answer of the server: status, raw body and the JSON object it holds.</summary>
public sealed record Answer(HttpStatusCode Status, string Body, JsonObject? Json)
{
    public string? Response => Json?["response"]?.GetValue<string>();

    /// <summary>A value read as text and then as a number, the way the client reads every value.</summary>
    public int Int(params string[] path) => int.Parse(Text(path), System.Globalization.CultureInfo.InvariantCulture);

    public string Text(params string[] path)
    {
        JsonNode? node = Json;
        foreach (var key in path)
            node = node?[key];
        Assert.True(node is not null, $"answer lacks {string.Join("→", path)}: {Body}");
        return node is JsonValue v && v.TryGetValue(out string? s) ? s : node!.ToJsonString();
    }

    /// <summary>For answers whose success word is not "OK" (the nick requests).</summary>
    public Answer AssertWord(string word)
    {
        Assert.True(Status == HttpStatusCode.OK && Response == word, $"expected {word}, got {(int)Status}: {Body}");
        return this;
    }

    public Answer AssertOk()
    {
        Assert.True(Status == HttpStatusCode.OK && Response == "OK", $"expected OK, got {(int)Status}: {Body}");
        return this;
    }
}
