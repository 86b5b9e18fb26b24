namespace Tallowick.Events;

/// <summary>Whether a message must reach at least one receiver.</summary>
public enum MessageOptions
{
    /// <summary>A message no component answers is an error.</summary>
    RequireReceiver = 0,

    DontRequireReceiver = 1,
}
