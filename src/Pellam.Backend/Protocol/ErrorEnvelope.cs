/*
 * Gives refusals and faults one JSON shape: the ApiException overload only unpacks the exception
 * and passes its parts to the other, which builds the document through JsonAnswer.
 */
using System.Text.Json;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Protocol;

/// <summary>Writes the error answer every endpoint of the service uses.</summary>
public static class ErrorEnvelope
{
    public static Task WriteAsync(HttpContext context, ApiException error) =>
        WriteAsync(context, error.HttpStatus, error.Status, error.Message, error.Details);

    public static Task WriteAsync(HttpContext context, int httpStatus, FunctionErrorCode status, string message, IReadOnlyDictionary<string, object?>? details = null)
    {
        // Once the response has started, its status and headers can no longer change, so the error
        // is dropped without a sign to the caller.
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }

        // The values travel as a state tuple because the static lambda cannot capture them, which
        // spares a closure per call.
        return JsonAnswer.WriteAsync(context, httpStatus, (status, message, details), static (writer, error) =>
        {
            writer.WriteStartObject();
            writer.WriteStartObject("error");
            writer.WriteString("status", error.status.ToWireText());
            writer.WriteString("message", error.message);
            writer.WritePropertyName("details");
            // Null details become {}, so a reader finds the member even when there is nothing to
            // add.
            if (error.details is null)
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
            else
            {
                JsonSerializer.Serialize(writer, error.details, RecordJson.Settings);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        });
    }
}
