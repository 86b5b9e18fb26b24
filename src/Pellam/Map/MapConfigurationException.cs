/// <summary>The map's zones or part templates cannot be played; the message lists every problem found.</summary>
public sealed class MapConfigurationException(IReadOnlyList<string> problems)
    : InvalidOperationException("The map cannot be laid: " + string.Join("; ", problems) + ".")
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
