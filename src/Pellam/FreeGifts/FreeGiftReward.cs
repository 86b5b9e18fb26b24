using Engine.Rendering;
using Tallowick.Entities;
using Tallowick.UI;

/// <summary>What every way of granting a free gift shows: the reward popup with the gift's icon.</summary>
public static class FreeGiftReward
{
    /// <summary>The entity data key of a gift's picture.</summary>
    public const string ICON_KEY = "Icon";

    /// <summary>The gift's "Icon" picture, or null when it has none.</summary>
    public static Sprite? IconOf(Entity gift) => gift.HasData(ICON_KEY) ? gift.GetData<Sprite?>(ICON_KEY, null) : null;

    public static void Show(PopupBuilder? popup, Entity gift)
    {
        if (popup is null)
        {
            return;
        }

        popup.Icon = IconOf(gift);
        popup.Show();
    }
}
