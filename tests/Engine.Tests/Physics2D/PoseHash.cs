namespace Engine.Tests.Physics2D;

/// <summary>FNV-1a over the bits of floats: a hash of poses taken this way changes only if the simulation does.</summary>
internal static class PoseHash
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Mix(ulong hash, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (i * 8)) & 0xFF;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
