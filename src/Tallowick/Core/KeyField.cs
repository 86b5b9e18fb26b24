namespace Tallowick;

/// <summary>A reference to a key by ID, for fields that must keep pointing at the right key after patching.</summary>
public sealed class KeyField : IEquatable<KeyField>
{
    public string name = string.Empty;
    public string guid = string.Empty;
    public int keyID;

    public KeyField()
    {
    }

    public KeyField(Key key)
    {
        ArgumentNullException.ThrowIfNull(key);
        name = key.AssetName;
        keyID = key.ID;
    }

    /// <summary>The registered key with <see cref="keyID"/>, or null.</summary>
    public Key? Key => Tallowick.Key.GetKey(keyID);

    public static explicit operator Key?(KeyField? field) => field?.Key;

    public static bool operator ==(KeyField? left, KeyField? right) =>
        ReferenceEquals(left, right) || (left is not null && right is not null && ReferenceEquals(left.Key, right.Key));

    public static bool operator !=(KeyField? left, KeyField? right) => !(left == right);

    /// <summary>Equal when both resolve to the same key; two fields that resolve to nothing are equal too.</summary>
    public bool Equals(KeyField? other) => this == other;

    public override bool Equals(object? obj) => obj is KeyField other && this == other;

    public override int GetHashCode() => Key?.GetHashCode() ?? 0;

    public override string ToString() => $"{name} ({keyID})";
}
