using Engine.Logging;

namespace Tallowick.Pooling;

/// <summary>A second pool was started for a template that already has one; the newcomer removes itself.</summary>
public sealed class DuplicatePoolException : Exception
{
    public DuplicatePoolException(string poolName)
        : base("Only one instance of pool type " + poolName + " can exist in the application, destroying the new pool now")
    {
        Log.Error(Message);
    }
}
