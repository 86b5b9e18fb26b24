namespace Tallowick.Assets.Downloads;

/// <summary>A finished download: the bytes, or the error text (with the HTTP status when the server answered).</summary>
public sealed class DownloadResult
{
    private DownloadResult(byte[]? bytes, string? error, int httpStatus, bool timedOut)
    {
        Bytes = bytes;
        Error = error;
        HttpStatus = httpStatus;
        TimedOut = timedOut;
    }

    public byte[]? Bytes { get; }

    public string? Error { get; }

    public int HttpStatus { get; }

    public bool TimedOut { get; }

    public bool IsSuccess => Bytes is not null;

    public static DownloadResult Succeeded(byte[] bytes) => new(bytes, null, 200, false);

    public static DownloadResult Failed(string error, int httpStatus = 0, bool timedOut = false) => new(null, error, httpStatus, timedOut);
}
