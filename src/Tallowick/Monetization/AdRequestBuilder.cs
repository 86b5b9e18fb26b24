/*
 * Collects the parts of an ad request through chainable calls, each returning the builder, until
 * Build turns them into an AdRequest.
 */
namespace Tallowick.Monetization;

/// <summary>Builds an <see cref="AdRequest"/> step by step.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> testDevices = [];
    private readonly List<string> keywords = [];
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null until tagged, which keeps "not tagged" distinct from an explicit false.
    /// </summary>
    private bool? childDirected;

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        testDevices.Add(deviceId);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool tag)
    {
        childDirected = tag;
        return this;
    }

    public AdRequestBuilder AddExtra(string key, string value)
    {
        // A repeated key replaces the earlier value.
        extras[key] = value;
        return this;
    }

    /// <summary>
    /// Copies the collections, so later calls on the builder leave a built request unchanged.
    /// </summary>
    public AdRequest Build() => new([.. testDevices], [.. keywords], childDirected, new Dictionary<string, string>(extras, StringComparer.Ordinal));
}
