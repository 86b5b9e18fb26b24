using Engine.Rendering;
using Tallowick.Entities;

/// <summary>
/// An item's picture on the customisation screen: the sleigh, animal or gift the game draws in play,
/// painted once per item; an item of unknown style gets a plain tile in its main colour.
/// </summary>
public static class ShopIcon
{
    public static readonly Color ClassicSleigh = Palette.Coat;
    public static readonly Color WoodenSleigh = Color.FromHex("#A0673A");
    public static readonly Color RocketSleigh = Color.FromHex("#B9C6D8");
    public static readonly Color Reindeer = Color.FromHex("#9C6B43");
    public static readonly Color Husky = Color.FromHex("#7D8794");
    public static readonly Color PolarBear = Color.FromHex("#F7F7F2");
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

    /// <summary>An item's main colour: a gift's wrapping, else its style's colour.</summary>
    public static Color ColorOf(Entity entity)
    {
        if (entity.HasData("Wrap"))
        {
            return entity.GetData("Wrap", Unknown);
        }

        return entity.GetData("Style", string.Empty) switch
        {
            nameof(SleighStyle.Classic) => ClassicSleigh,
            nameof(SleighStyle.Wooden) => WoodenSleigh,
            nameof(SleighStyle.Rocket) => RocketSleigh,
            nameof(AnimalStyle.Reindeer) => Reindeer,
            nameof(AnimalStyle.Husky) => Husky,
            nameof(AnimalStyle.PolarBear) => PolarBear,
            _ => Unknown,
        };
    }

    /// <summary>The tint the picture is drawn with: white for a painted picture, the unknown colour for a plain tile.</summary>
    public static Color TintOf(Sprite picture) => picture.Texture is null ? Unknown : Color.White;
}
