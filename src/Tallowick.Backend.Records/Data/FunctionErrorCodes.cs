/*
 * Translates function error codes to their wire text and HTTP status, and wire text back to a
 * code. The three lookups scan one private table, so a code added to the enum needs a row there
 * too. Without one it goes out as UNKNOWN with status 500, the same pair the Unknown code has.
 */
namespace Tallowick.Backend.Data;

/// <summary>The wire texts of <see cref="FunctionErrorCode"/> and the HTTP status each travels with.</summary>
public static class FunctionErrorCodes
{
    /// <summary>
    /// A scan stops at its first match, so codes and texts must stay unique. Statuses repeat: 400
    /// belongs to INVALID_ARGUMENT, FAILED_PRECONDITION and OUT_OF_RANGE, so a status alone does
    /// not identify a code.
    /// </summary>
    private static readonly (FunctionErrorCode Code, string Text, int HttpStatus)[] Table =
    [
        (FunctionErrorCode.Ok, "OK", 200),
        (FunctionErrorCode.Cancelled, "CANCELLED", 499),
        (FunctionErrorCode.Unknown, "UNKNOWN", 500),
        (FunctionErrorCode.InvalidArgument, "INVALID_ARGUMENT", 400),
        (FunctionErrorCode.DeadlineExceeded, "DEADLINE_EXCEEDED", 504),
        (FunctionErrorCode.NotFound, "NOT_FOUND", 404),
        (FunctionErrorCode.AlreadyExists, "ALREADY_EXISTS", 409),
        (FunctionErrorCode.PermissionDenied, "PERMISSION_DENIED", 403),
        (FunctionErrorCode.ResourceExhausted, "RESOURCE_EXHAUSTED", 429),
        (FunctionErrorCode.FailedPrecondition, "FAILED_PRECONDITION", 400),
        (FunctionErrorCode.Aborted, "ABORTED", 409),
        (FunctionErrorCode.OutOfRange, "OUT_OF_RANGE", 400),
        (FunctionErrorCode.Unimplemented, "UNIMPLEMENTED", 501),
        (FunctionErrorCode.Internal, "INTERNAL", 500),
        (FunctionErrorCode.Unavailable, "UNAVAILABLE", 503),
        (FunctionErrorCode.DataLoss, "DATA_LOSS", 500),
        (FunctionErrorCode.Unauthenticated, "UNAUTHENTICATED", 401),
    ];

    public static string ToWireText(this FunctionErrorCode code)
    {
        foreach (var entry in Table)
        {
            if (entry.Code == code)
            {
                return entry.Text;
            }
        }

        // Reached only by a value without a row, such as an undefined number cast to the enum.
        return "UNKNOWN";
    }

    public static int ToHttpStatus(this FunctionErrorCode code)
    {
        foreach (var entry in Table)
        {
            if (entry.Code == code)
            {
                return entry.HttpStatus;
            }
        }

        return 500;
    }

    /// <summary>The code named by <paramref name="text"/>; <see cref="FunctionErrorCode.Unknown"/> for any other text.</summary>
    public static FunctionErrorCode FromWireText(string? text)
    {
        // The match is exact and case-sensitive: "NOT_FOUND" gives NotFound, while "not_found" and
        // null match no row.
        foreach (var entry in Table)
        {
            if (entry.Text == text)
            {
                return entry.Code;
            }
        }

        return FunctionErrorCode.Unknown;
    }
}
