/*
 * Selects which StoredValue property is read and the JSON member written.
 */
namespace Engine.Settings;

public enum StoredValueKind
{
    Int,
    Float,
    String,
}
