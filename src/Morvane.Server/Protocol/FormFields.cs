using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Morvane.Server.Protocol;

/// <summary>Reads a posted form under tight limits; any field read twice or malformed is refused by the caller.</summary>
internal static class FormFields
{
    public static readonly FormOptions Limits = new()
    {
        ValueCountLimit = 16,
        KeyLengthLimit = 32,
        ValueLengthLimit = 8 * 1024,
        MultipartBodyLengthLimit = 16 * 1024,
        MultipartHeadersLengthLimit = 4 * 1024,
        MultipartBoundaryLengthLimit = 128,
        BufferBody = false,
    };

    /// <summary>The form, or null when the body is not a form within the limits. An oversized body throws, and is answered 413.</summary>
    public static async Task<IFormCollection?> ReadAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
            return null;
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, Limits));
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            // A multipart body that ends before its closing boundary.
            return null;
        }
    }

    public static string? Text(IFormCollection form, string key) =>
        form.TryGetValue(key, out var values) && values.Count == 1 ? values[0] : null;

    public static bool TryInt(IFormCollection form, string key, out int value)
    {
        value = 0;
        var text = Text(form, key);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A short descriptive field (language, device model…): control characters dropped, length capped.</summary>
    public static string Label(IFormCollection form, string key, int max = 64)
    {
        var text = Text(form, key) ?? "";
        var clean = new string(text.Where(c => !char.IsControl(c)).Take(max).ToArray());
        return clean;
    }
}
