using System.Buffers;
using System.Text.Json;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Protocol;

/// <summary>Writes the error answer every endpoint of the service uses.</summary>
public static class ErrorEnvelope
{
    public static Task WriteAsync(HttpContext context, ApiException error) =>
        WriteAsync(context, error.HttpStatus, error.Status, error.Message, error.Details);

    public static async Task WriteAsync(HttpContext context, int httpStatus, FunctionErrorCode status, string message, IReadOnlyDictionary<string, object?>? details = null)
    {
        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.StatusCode = httpStatus;
        context.Response.ContentType = "application/json; charset=utf-8";
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("error");
            writer.WriteString("status", status.ToWireText());
            writer.WriteString("message", message);
            writer.WritePropertyName("details");
            JsonSerializer.Serialize(writer, details ?? new Dictionary<string, object?>(), RecordJson.Settings);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted);
    }
}
