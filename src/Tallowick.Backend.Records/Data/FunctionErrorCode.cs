namespace Tallowick.Backend.Data;

/// <summary>
/// Why a function call failed. The backend names it in "error.status" with the wire text of
/// <see cref="FunctionErrorCodes"/> ("INVALID_ARGUMENT", ...).
/// </summary>
public enum FunctionErrorCode
{
    Ok = 0,
    Cancelled = 1,
    Unknown = 2,
    InvalidArgument = 3,
    DeadlineExceeded = 4,
    NotFound = 5,
    AlreadyExists = 6,
    PermissionDenied = 7,
    ResourceExhausted = 8,
    FailedPrecondition = 9,
    Aborted = 10,
    OutOfRange = 11,
    Unimplemented = 12,
    Internal = 13,
    Unavailable = 14,
    DataLoss = 15,
    Unauthenticated = 16,
}
