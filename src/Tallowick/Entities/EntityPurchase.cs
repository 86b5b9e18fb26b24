namespace Tallowick.Entities;

/// <summary>
/// Buying an entity with coins. The checks run again at the moment of payment, so a purchase confirmed
/// after the balance fell, or confirmed a second time, never takes coins for nothing.
/// </summary>
public static class EntityPurchase
{
    public const string DefaultPriceKey = "Cost";

    /// <summary>The entity's price: its whole-number data under <paramref name="priceKey"/>, 0 when absent.</summary>
    public static int PriceOf(Entity entity, string priceKey = DefaultPriceKey) => entity.GetData(priceKey, 0);

    /// <summary>Whether a purchase could go ahead now, without moving any coins.</summary>
    public static PurchaseResult Check(Entity entity, IPoints money, string priceKey = DefaultPriceKey)
    {
        if (entity.IsUnlocked())
        {
            return PurchaseResult.AlreadyUnlocked;
        }

        return money.Value < PriceOf(entity, priceKey) ? PurchaseResult.NotEnoughCoins : PurchaseResult.Bought;
    }

    /// <summary>Pays the price and unlocks the entity when <see cref="Check"/> allows it; otherwise changes nothing.</summary>
    public static PurchaseResult Buy(Entity entity, IPoints money, string priceKey = DefaultPriceKey)
    {
        var result = Check(entity, money, priceKey);
        if (result != PurchaseResult.Bought)
        {
            return result;
        }

        money.AddPoints(-PriceOf(entity, priceKey));
        entity.Unlock();
        return PurchaseResult.Bought;
    }
}
