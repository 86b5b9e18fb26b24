namespace Tallowick.Assets;

/// <summary>A data asset that reads its authored fields from a content file.</summary>
public interface IContentAsset
{
    /// <summary>Reads this asset's members; <see cref="AssetReader"/> reports unknown or malformed members.</summary>
    void ReadContent(AssetReader reader);
}
