using Tallowick;
using Tallowick.Entities;

/// <summary>
/// The order free gifts are earned in: the gift type and every entity below it, by asset name. Names are
/// compared ordinally, so the order is the same on every machine whatever its language.
/// </summary>
public static class FreeGiftOrder
{
    /// <summary>Fills <paramref name="into"/> with the gifts of <paramref name="giftType"/> in earning order.</summary>
    public static void Collect(Entity giftType, List<Entity> into)
    {
        into.Clear();
        foreach (var entity in Key.FindAll<Entity>())
        {
            if (entity.IsEntity(giftType))
            {
                into.Add(entity);
            }
        }

        into.Sort(static (a, b) => string.CompareOrdinal(a.AssetName, b.AssetName));
    }

    /// <summary>The first gift not yet unlocked and its position, or null when every gift is unlocked.</summary>
    public static Entity? FirstLocked(List<Entity> ordered, out int index)
    {
        for (var i = 0; i < ordered.Count; i++)
        {
            if (!ordered[i].IsUnlocked())
            {
                index = i;
                return ordered[i];
            }
        }

        index = -1;
        return null;
    }

    /// <summary>The analytics text raised when the gift at <paramref name="index"/> is granted.</summary>
    public static string AnalyticsText(int index) => FreeGifts.ANALYTICS_PREFIX + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
