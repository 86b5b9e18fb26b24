namespace Engine.Time;

/// <summary>Source of real (wall) time for the frame loop, in seconds from an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }
}
