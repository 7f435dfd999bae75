using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Tarnhollow.Server.Backend;

// A posted form read defensively: a body that is not a form, is malformed or too long reads as an empty form, so
// every endpoint answers bad input with its own failure answer.
public sealed class FormInput
{
    public static readonly FormInput Empty = new(FormCollection.Empty, false);

    readonly IFormCollection _form;

    public bool TooLarge { get; }

    FormInput(IFormCollection form, bool tooLarge)
    {
        _form = form;
        TooLarge = tooLarge;
    }

    public IFormFileCollection Files => _form.Files;

    public static async Task<FormInput> ReadAsync(HttpContext context, long maxBodyBytes)
    {
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = maxBodyBytes;
        if (context.Request.ContentLength > maxBodyBytes) return new FormInput(FormCollection.Empty, true);
        if (!context.Request.HasFormContentType) return Empty;
        try
        {
            return new FormInput(await context.Request.ReadFormAsync(context.RequestAborted), false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new FormInput(FormCollection.Empty, true);
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException)
        {
            return Empty;
        }
    }

    // The field's single value, or null when it is missing, repeated, longer than maxLength or holds control
    // characters (line breaks only where allowed).
    public string? Text(string name, int maxLength, bool multiline = false)
    {
        if (!_form.TryGetValue(name, out var values) || values.Count != 1) return null;
        var value = values[0] ?? "";
        if (value.Length > maxLength) return null;
        foreach (var c in value)
            if (char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t')) return null;
        return value;
    }

    // The field as a decimal integer, or null.
    public long? Number(string name) =>
        Text(name, 20) is { } text && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var number) ? number : null;
}
