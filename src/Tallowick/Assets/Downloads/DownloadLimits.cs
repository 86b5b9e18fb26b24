namespace Tallowick.Assets.Downloads;

/// <summary>How long a download may go without a byte, how long in all, and how big it may be.</summary>
public sealed record DownloadLimits
{
    public static readonly DownloadLimits Default = new();

    public TimeSpan Stall { get; init; } = TimeSpan.FromSeconds(Download.STALL_SECONDS);

    public TimeSpan Total { get; init; } = TimeSpan.FromSeconds(Download.TOTAL_SECONDS);

    public long MaxBytes { get; init; } = Download.MAX_BYTES;
}
