namespace Tallowick.Entities;

/// <summary>How an <see cref="EntityButton"/> reflects the lock state of its entity.</summary>
public enum DisableMode
{
    /// <summary>The button takes input exactly when the state is true.</summary>
    Interactable = 0,

    /// <summary>The button's object is switched on exactly when the state is true.</summary>
    Active = 1,
}
