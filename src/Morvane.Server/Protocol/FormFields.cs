using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Morvane.Server.Protocol;

/// <summary>Reads a posted form under tight limits; any field read twice or malformed is refused by the caller.</summary>
internal static class FormFields
{
    public static readonly FormOptions Limits = new()
    {
        ValueCountLimit = 16,
        KeyLengthLimit = 32,
        // The line of play of a completion is the one long field.
        ValueLengthLimit = 30 * 1024,
        MultipartBodyLengthLimit = 31 * 1024,
        MultipartHeadersLengthLimit = 4 * 1024,
        MultipartBoundaryLengthLimit = 128,
        BufferBody = false,
    };

    /// <summary>The form, or null when the body is not a form within the limits. An oversized body throws, and is answered 413.</summary>
    public static async Task<IFormCollection?> ReadAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
            return null;
        if (!IsReadableCharset(context.Request.ContentType))
            throw new BadHttpRequestException("form charset is not UTF-8", StatusCodes.Status400BadRequest);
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

    /// <summary>
    /// The client sends UTF-8. Any other declared charset would be decoded by the runtime (some, like UTF-7, it
    /// refuses with an exception), so only UTF-8 and its ASCII subset pass.
    /// </summary>
    public static bool IsReadableCharset(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media) || media is null)
            return false;
        if (media.Charset is not { Length: > 0 } charset)
            return true;
        var name = charset.ToString().Trim().Trim('"').Trim();
        return name.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || name.Equals("utf8", StringComparison.OrdinalIgnoreCase)
            || name.Equals("us-ascii", StringComparison.OrdinalIgnoreCase);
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
