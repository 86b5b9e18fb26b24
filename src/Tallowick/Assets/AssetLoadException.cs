namespace Tallowick.Assets;

/// <summary>A content file that cannot be loaded: the message names the file, the asset and the problem.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string filePath, string? assetName, string problem, Exception? inner = null)
        : base(Describe(filePath, assetName, problem), inner)
    {
        FilePath = filePath;
        AssetName = assetName;
    }

    public string FilePath { get; }

    public string? AssetName { get; }

    private static string Describe(string filePath, string? assetName, string problem) =>
        assetName is null ? $"Content file {filePath}: {problem}" : $"Content file {filePath}, asset '{assetName}': {problem}";
}
