/*
 * Builds JSON replies: Ok and Word go through Json, while WriteWordAsync writes the one-word form
 * straight to the response. Word keeps status 200 unless told otherwise, so the word itself
 * carries the refusal.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Morvane.Server.Protocol;

/// <summary>Answers in the protocol's own form: a JSON object whose "response" says OK or why not.</summary>
internal static class Answers
{
    public const string ContentType = "application/json; charset=utf-8";

    /// <summary>
    /// Changes the caller's object, replacing any "response" already there.
    /// </summary>
    public static IResult Ok(JsonObject body)
    {
        body["response"] = "OK";
        return Json(body);
    }

    public static IResult Ok() => Ok(new JsonObject());

    public static IResult Word(string response, int status = StatusCodes.Status200OK) =>
        Json(new JsonObject { ["response"] = response }, status);

    public static IResult Json(JsonObject body, int status = StatusCodes.Status200OK)
    {
        // "response" first, as a person reading the log expects.
        var ordered = new JsonObject();
        // A JsonNode can have only one parent, so values are cloned; moving them directly would
        // throw.
        if (body["response"] is { } response)
            ordered["response"] = response.DeepClone();
        foreach (var (key, value) in body)
            if (key != "response")
                ordered[key] = value?.DeepClone();
        return Results.Text(ordered.ToJsonString(), ContentType, System.Text.Encoding.UTF8, status);
    }

    public static Task WriteWordAsync(HttpContext context, string response, int status)
    {
        // Status and content type must be set before the write, which sends the headers.
        context.Response.StatusCode = status;
        context.Response.ContentType = ContentType;
        return context.Response.WriteAsync(new JsonObject { ["response"] = response }.ToJsonString(), context.RequestAborted);
    }
}
