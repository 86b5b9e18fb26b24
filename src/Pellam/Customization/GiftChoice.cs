using Tallowick;
using Tallowick.Entities;

/// <summary>
/// Which unlocked gifts are thrown: every one unless the player left it out in the shop. At least one gift
/// always stays in, so a run never has nothing to throw. Kept in the stored settings per gift.
/// </summary>
public static class GiftChoice
{
    /// <summary>Stored-settings prefix: 1 under "GiftLeftOut" + the gift's ID when it is not thrown.</summary>
    public const string LEFT_OUT_PREFIX = "GiftLeftOut";

    public static bool IsThrown(Entity gift) => gift.IsUnlocked() && PersistentData.GetInt(KeyOf(gift), 0) == 0;

    /// <summary>Puts a gift in or leaves it out; leaving out the last one thrown is refused (false).</summary>
    public static bool SetThrown(Entity gift, Entity kind, bool thrown)
    {
        if (!thrown && IsThrown(gift) && CountThrown(kind) <= 1)
        {
            return false;
        }

        PersistentData.SetInt(KeyOf(gift), thrown ? 0 : 1);
        return true;
    }

    public static int CountThrown(Entity kind)
    {
        var connections = Key.FindAll<TemplateConnection>();
        var count = 0;
        for (var i = 0; i < connections.Length; i++)
        {
            if (!ReferenceEquals(connections[i], kind) && connections[i].IsEntity(kind) && IsThrown(connections[i]))
            {
                count++;
            }
        }

        return count;
    }

    private static string KeyOf(Entity gift) => LEFT_OUT_PREFIX + gift.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
