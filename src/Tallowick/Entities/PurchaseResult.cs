namespace Tallowick.Entities;

/// <summary>What came of an attempt to buy an entity.</summary>
public enum PurchaseResult
{
    /// <summary>The price was paid and the entity unlocked.</summary>
    Bought = 0,

    /// <summary>The balance is below the price; nothing changed.</summary>
    NotEnoughCoins = 1,

    /// <summary>The entity is unlocked already; nothing was paid.</summary>
    AlreadyUnlocked = 2,
}
