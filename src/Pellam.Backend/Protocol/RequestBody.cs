using System.Buffers;
using System.Text.Json;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.Protocol;

/// <summary>Reads a request body as one JSON object, refusing bodies over the size limit and anything that is not JSON.</summary>
public static class RequestBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The parsed body; the caller disposes it.</summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength > BackendOptions.MAX_BODY_BYTES)
        {
            throw TooLarge();
        }

        var buffer = new ArrayBufferWriter<byte>(4096);
        try
        {
            while (true)
            {
                var span = buffer.GetMemory(4096);
                var read = await request.Body.ReadAsync(span, context.RequestAborted);
                if (read == 0)
                {
                    break;
                }

                buffer.Advance(read);
                if (buffer.WrittenCount > BackendOptions.MAX_BODY_BYTES)
                {
                    throw TooLarge();
                }
            }
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge();
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(buffer.WrittenMemory, Options);
        }
        catch (JsonException)
        {
            throw ApiException.Invalid("The request body is not valid JSON.");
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
