namespace Pellam.Backend.Ads;

/// <summary>A creative's texts in one language.</summary>
public sealed class AdCreativeTexts
{
    public string Title { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;

    public string CallToAction { get; set; } = string.Empty;
}
