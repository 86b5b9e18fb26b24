/*
 * Serves the ad network over HTTP, from the request for an ad to the click on it. A fill draws its
 * outcome from the unit's settings and the dice, stores the request under a fresh token, and
 * returns that token when there is an ad. The impression and click calls send the token back, and
 * the rows in AdStore decide whether the step is allowed: filled first, then shown, then clicked.
 * Refusals are thrown as ApiException, and body members are checked by Text, Identifier and List.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Ads;

/// <summary>
/// The ad network's endpoints. <c>POST /ads/fill</c> answers whether an ad unit gets an ad (and under
/// which token and creative), after the unit's configured delay and with its fill and failure rates;
/// <c>GET /ads/creatives/{id}</c> serves a creative; <c>POST /ads/impressions</c> and
/// <c>POST /ads/clicks</c> record what the player saw and clicked under the fill's token.
/// </summary>
public static class AdEndpoints
{
    public const int MAX_ID_LENGTH = 64;
    public const int MAX_LIST_ITEMS = 32;
    public const int MAX_TEXT_LENGTH = 128;

    private static readonly string[] Formats = ["interstitial", "rewarded", "banner", "native"];

    public static IEndpointRouteBuilder MapAds(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost("/ads/fill", FillAsync);
        endpoints.MapGet("/ads/creatives/{id}", (string id, string? language, AdCreatives creatives) =>
            creatives.Find(id) is { } creative
                ? Results.Json(creative.ToWire(language))
                : throw new ApiException(FunctionErrorCode.NotFound, "There is no such creative."));
        endpoints.MapPost("/ads/impressions", ImpressionAsync);
        endpoints.MapPost("/ads/clicks", ClickAsync);
        return endpoints;
    }

    private static async Task<IResult> FillAsync(HttpContext context, AdUnitSettings settings, AdCreatives creatives, AdStore store, AdChance chance)
    {
        using var body = await RequestBody.ReadObjectAsync(context);
        var root = body.RootElement;
        var appId = Text(root, "appId", MAX_TEXT_LENGTH, required: false) ?? string.Empty;
        var unit = Identifier(root, "adUnitId");
        var format = Text(root, "format", MAX_ID_LENGTH, required: true)!;
        if (Array.IndexOf(Formats, format) < 0)
        {
            throw ApiException.Invalid("The format must be interstitial, rewarded, banner or native.");
        }

        var testDevices = List(root, "testDevices");
        // Called only for its check: the keywords must be well formed, but their count is dropped
        // and they do not affect the choice of creative.
        List(root, "keywords");
        var language = Text(root, "language", MAX_ID_LENGTH, required: false);
        var childDirected = root.TryGetProperty("childDirected", out var tag) && tag.ValueKind == JsonValueKind.True;
        string? maxRating = null;
        if (root.TryGetProperty("extras", out var extras) && extras.ValueKind == JsonValueKind.Object
            && extras.TryGetProperty("max_ad_content_rating", out var rating))
        {
            // A JSON null is refused here, unlike in the members read by Text. A text that is no
            // known rating passes this point and then matches no creative, so the answer is a no
            // fill.
            maxRating = rating.ValueKind == JsonValueKind.String ? rating.GetString() : throw ApiException.Invalid("max_ad_content_rating must be text.");
        }

        var behaviour = settings.For(unit);
        // A client that disconnects ends the wait through RequestAborted, before anything is
        // stored.
        if (behaviour.LoadDelayMs > 0)
        {
            await Task.Delay(behaviour.LoadDelayMs, context.RequestAborted);
        }

        // Failure is drawn before fill, so the rates multiply: with a FailureRate of 0.1 and a
        // FillRate of 0.5, 0.9 * 0.5 = 45% of requests get an ad, provided a creative suits. A
        // failed request throws before RecordRequestAsync and leaves no row.
        if (chance.Happens(behaviour.FailureRate))
        {
            throw new ApiException(FunctionErrorCode.Unavailable, "The ad network failed to answer.");
        }

        var suitable = creatives.Suitable(format, maxRating, childDirected);
        // The count is tested first, since indexing an empty list would throw. No suitable
        // creative and a lost fill draw both end as null.
        var creative = suitable.Count > 0 && chance.Happens(behaviour.FillRate) ? suitable[chance.Pick(suitable.Count)] : null;
        // 16 random bytes become 32 hex characters, which fit the length limit and the alphabet
        // that Identifier enforces when the token comes back.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // A no fill is stored as well, with a null creative, so it counts as a request; its token
        // is not sent to the client.
        await store.RecordRequestAsync(token, appId, unit, format, creative?.Id, testDevices > 0, context.RequestAborted);
        return creative is null
            ? Results.Json(new { filled = false, reason = "No fill" })
            : Results.Json(new { filled = true, token, creativeId = creative.Id, language });
    }

    private static async Task<IResult> ImpressionAsync(HttpContext context, AdUnitSettings settings, AdStore store, AdChance chance)
    {
        var token = await TokenOf(context);
        var unit = await store.FilledUnitAsync(token, context.RequestAborted)
            ?? throw new ApiException(FunctionErrorCode.NotFound, "No ad was filled under this token.");
        // Drawn before the impression is stored, so a refused show leaves the token unused and the
        // client can report it again.
        if (chance.Happens(settings.For(unit).ShowFailureRate))
        {
            throw new ApiException(FunctionErrorCode.Unavailable, "The ad could not be shown.");
        }

        // The insert itself detects a repeat, so two simultaneous reports of one token cannot both
        // succeed.
        if (!await store.RecordImpressionAsync(token, context.RequestAborted))
        {
            throw new ApiException(FunctionErrorCode.FailedPrecondition, "This ad was shown already.");
        }

        return Results.Json(new { recorded = true });
    }

    private static async Task<IResult> ClickAsync(HttpContext context, AdStore store)
    {
        var token = await TokenOf(context);
        if (await store.FilledUnitAsync(token, context.RequestAborted) is null)
        {
            throw new ApiException(FunctionErrorCode.NotFound, "No ad was filled under this token.");
        }

        // Asked separately from the fill so that an unknown token answers NotFound and a filled
        // but unshown ad answers FailedPrecondition.
        if (!await store.WasShownAsync(token, context.RequestAborted))
        {
            throw new ApiException(FunctionErrorCode.FailedPrecondition, "An ad that was not shown cannot be clicked.");
        }

        // Each click gets its own id, so repeated clicks on one shown ad become separate rows.
        await store.RecordClickAsync(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), token, context.RequestAborted);
        return Results.Json(new { recorded = true });
    }

    private static async Task<string> TokenOf(HttpContext context)
    {
        using var body = await RequestBody.ReadObjectAsync(context);
        return Identifier(body.RootElement, "token");
    }

    /// <summary>A required identifier: 1 to 64 of letters, digits, '-', '_', '.' and ':'.</summary>
    private static string Identifier(JsonElement root, string member)
    {
        var value = Text(root, member, MAX_ID_LENGTH, required: true)!;
        foreach (var c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.' or ':'))
            {
                throw ApiException.Invalid($"{member} may hold only letters, digits, '-', '_', '.' and ':'.");
            }
        }

        return value;
    }

    /// <summary>
    /// A missing member and a JSON null are treated alike: the result is null, or the request is
    /// refused when the member is required. Callers that pass required: true can therefore use the
    /// result without a null check.
    /// </summary>
    private static string? Text(JsonElement root, string member, int maxLength, bool required)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return required ? throw ApiException.Invalid($"{member} is required.") : null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw ApiException.Invalid($"{member} must be text.");
        }

        var text = value.GetString()!;
        if ((required && text.Length == 0) || text.Length > maxLength || !StoredText.IsAcceptable(text))
        {
            throw ApiException.Invalid($"{member} must be 1 to {maxLength} printable characters.");
        }

        return text;
    }

    /// <summary>Checks an optional list of short texts; returns how many it holds.</summary>
    private static int List(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > MAX_LIST_ITEMS)
        {
            throw ApiException.Invalid($"{member} must be a list of at most {MAX_LIST_ITEMS} texts.");
        }

        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString()!.Length > MAX_TEXT_LENGTH)
            {
                throw ApiException.Invalid($"{member} must be a list of texts of at most {MAX_TEXT_LENGTH} characters.");
            }
        }

        return value.GetArrayLength();
    }
}
