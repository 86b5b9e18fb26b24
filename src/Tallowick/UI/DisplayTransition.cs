namespace Tallowick.UI;

/// <summary>How a display without an animator controller shows and hides, when it animates at all.</summary>
public enum DisplayTransition
{
    /// <summary>Appears and disappears at once.</summary>
    None,

    /// <summary>Fades its canvas group in and out.</summary>
    Fade,

    /// <summary>Grows from nothing to its own scale and shrinks back.</summary>
    Scale,
}
