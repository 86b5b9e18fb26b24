using System.Text.Json;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.Protocol;

/// <summary>Reads a request body as one JSON object, refusing bodies over the size limit and anything that is not JSON.</summary>
public static class RequestBody
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 64 };

    /// <summary>The parsed body; the caller disposes it.</summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength > BackendOptions.MAX_BODY_BYTES)
        {
            throw TooLarge();
        }

        // Read from the request's pipe until the body is complete and parse it where it lies; the document
        // keeps a copy of its own (of the body's size), so the pipe's memory can go back at once.
        var reader = request.BodyReader;
        System.IO.Pipelines.ReadResult read;
        try
        {
            while (true)
            {
                read = await reader.ReadAsync(context.RequestAborted);
                if (read.Buffer.Length > BackendOptions.MAX_BODY_BYTES)
                {
                    reader.AdvanceTo(read.Buffer.Start);
                    throw TooLarge();
                }

                if (read.IsCompleted || read.IsCanceled)
                {
                    break;
                }

                // Nothing is taken yet: wait for the rest of the body.
                reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            }
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge();
        }

        JsonDocument document;
        try
        {
            var json = new Utf8JsonReader(read.Buffer, Options);
            document = JsonDocument.ParseValue(ref json);
            // Only white space may follow the value; anything else throws here.
            if (json.Read())
            {
                document.Dispose();
                throw new JsonException("More than one value.");
            }
        }
        catch (JsonException)
        {
            throw ApiException.Invalid("The request body is not valid JSON.");
        }
        finally
        {
            reader.AdvanceTo(read.Buffer.End);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw ApiException.Invalid("The request body must be a JSON object.");
        }

        return document;
    }

    private static ApiException TooLarge() =>
        new(Tallowick.Backend.Data.FunctionErrorCode.InvalidArgument, $"The request body is over {BackendOptions.MAX_BODY_BYTES / 1024} KiB.", httpStatus: StatusCodes.Status413PayloadTooLarge);
}
