using Engine.Rendering;
using Tallowick.Entities;

/// <summary>The colour of an item's icon on the customisation screen: a gift's wrapping, else its style's main colour.</summary>
public static class ShopIcon
{
    public static readonly Color ClassicSleigh = Palette.Coat;
    public static readonly Color WoodenSleigh = Color.FromHex("#A0673A");
    public static readonly Color RocketSleigh = Color.FromHex("#B9C6D8");
    public static readonly Color Reindeer = Color.FromHex("#9C6B43");
    public static readonly Color Husky = Color.FromHex("#7D8794");
    public static readonly Color PolarBear = Color.FromHex("#F7F7F2");
    public static readonly Color Unknown = Palette.Metal;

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
}
