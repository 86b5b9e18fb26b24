namespace Tallowick;

/// <summary>When a component runs its initialisation.</summary>
public enum InitializeMethod
{
    /// <summary>When the component is created.</summary>
    WhenLoaded = 0,

    /// <summary>When the component first starts.</summary>
    WhenStarted = 1,

    /// <summary>Every time the component is enabled.</summary>
    WhenEnabled = 2,

    /// <summary>Only when called.</summary>
    None = 3,
}
