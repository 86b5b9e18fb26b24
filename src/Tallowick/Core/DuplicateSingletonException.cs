using Engine.Logging;

namespace Tallowick;

/// <summary>Raised when a second instance of a singleton component is created; the newcomer is removed.</summary>
public sealed class DuplicateSingletonException : Exception
{
    public DuplicateSingletonException(string typeName, string objectName)
        : base("Only one instance of singleton type " + typeName + " can exist per scene, removing component from " + objectName)
    {
        Log.Error(Message);
    }
}
