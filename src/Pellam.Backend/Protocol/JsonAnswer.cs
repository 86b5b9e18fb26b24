using System.Buffers;
using System.Text.Json;

namespace Pellam.Backend.Protocol;

/// <summary>
/// Writes a JSON answer with its length: the document is made in a buffer kept per thread and copied into the
/// response's pipe before anything awaits, so no request allocates or grows a buffer of its own, and the answer
/// goes out in one piece instead of chunked.
/// </summary>
public static class JsonAnswer
{
    // A buffer that grew past this for a rare big answer (a profile document) is not kept.
    private const int KEPT_BYTES = 64 * 1024;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    public static Task WriteAsync<TState>(HttpContext context, int httpStatus, TState state, Action<Utf8JsonWriter, TState> write)
    {
        var output = buffer ??= new ArrayBufferWriter<byte>(KEPT_BYTES / 4);
        var json = writer ??= new Utf8JsonWriter(output);
        try
        {
            write(json, state);
            json.Flush();

            var response = context.Response;
            response.StatusCode = httpStatus;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength = output.WrittenCount;
            // Copied now, while this thread still owns the buffer; only the flush awaits.
            response.BodyWriter.Write(output.WrittenSpan);
        }
        finally
        {
            if (output.Capacity > KEPT_BYTES)
            {
                buffer = null;
                writer = null;
            }
            else
            {
                output.ResetWrittenCount();
                json.Reset(output);
            }
        }

        return FlushAsync(context);
    }

    private static Task FlushAsync(HttpContext context)
    {
        var flush = context.Response.BodyWriter.FlushAsync(context.RequestAborted);
        return flush.IsCompletedSuccessfully ? Task.CompletedTask : flush.AsTask();
    }
}
