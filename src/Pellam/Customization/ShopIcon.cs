using Engine.Rendering;
using Tallowick.Entities;

/// <summary>
/// An item's picture on the customisation screen: the sleigh, animal or gift the game draws in play,
/// painted once per item; an item of unknown style gets a plain tile in its main colour.
/// </summary>
public static class ShopIcon
{
    public static readonly Color Unknown = Palette.Metal;
    private static readonly Dictionary<string, Sprite> pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of <paramref name="entity"/>, made on first use.</summary>
    public static Sprite PictureOf(Entity entity)
    {
        var style = entity.GetData("Style", string.Empty);
        var wrap = entity.GetData("Wrap", Palette.Coat);
        var ribbon = entity.GetData("Ribbon", Palette.Gold);
        var key = style + "/" + wrap + "/" + ribbon;
        if (pictures.TryGetValue(key, out var picture))
        {
            return picture;
        }

        picture = Enum.TryParse<SleighStyle>(style, out var sleigh) ? ArtPicture.Render(root => SleighArt.Build(root, sleigh))
            : Enum.TryParse<AnimalStyle>(style, out var animal) ? ArtPicture.Render(root => AnimalArt.Build(root, animal))
            : Enum.TryParse<GiftStyle>(style, out var gift) ? ArtPicture.Render(root => GiftArt.Build(root, gift, wrap, ribbon))
            : Sprite.RoundedSquare;
        pictures[key] = picture;
        return picture;
    }

    /// <summary>The tint the picture is drawn with: white for a painted picture, the unknown colour for a plain tile.</summary>
    public static Color TintOf(Sprite picture) => picture.Texture is null ? Unknown : Color.White;
}
