using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace Morvane.Benchmarks.Server;

/// <summary>One answer during the load run; Status is null when the exchange itself failed.</summary>
internal sealed record LoadReply(HttpStatusCode? Status, JsonObject? Json)
{
    public bool Ok => Status == HttpStatusCode.OK && Json?["response"]?.GetValue<string>() == "OK";

    public int Int(string key) => int.Parse(Json![key]!.ToJsonString().Trim('"'), CultureInfo.InvariantCulture);
}
