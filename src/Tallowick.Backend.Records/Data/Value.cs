namespace Tallowick.Backend.Data;

/// <summary>The operand of a prize criterion: one integer or a list of them.</summary>
public struct Value
{
    public long? Integer;
    public List<long>? IntegerArray;

    public static implicit operator Value(long integer) => new() { Integer = integer };

    public static implicit operator Value(List<long> integerArray) => new() { IntegerArray = integerArray };
}
