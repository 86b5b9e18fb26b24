namespace Tallowick.Backend.Analytics;

/// <summary>
/// A member of a component whose current value an analytics parameter reads when its event is sent, set
/// when the scene is composed (<c>new TrackableField(() =&gt; source.level)</c>).
/// </summary>
public sealed class TrackableField(Func<object?> read)
{
    public object? GetValue() => read();
}
