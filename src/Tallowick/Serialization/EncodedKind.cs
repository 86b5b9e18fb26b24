namespace Tallowick.Serialization;

/// <summary>The tag that starts every encoded value. The numbers are stored, so they never change.</summary>
internal enum EncodedKind : byte
{
    Bool = 1,
    Int32 = 2,
    Single = 3,
    String = 4,
    Int32List = 5,
    Float2 = 6,
    Float3 = 7,
    Float4 = 8,
    Int2 = 9,
    Int3 = 10,
    Color4 = 11,
    Keyframe = 12,
    AnimationCurve = 13,
    KeyField = 14,

    /// <summary>A string that is not well-formed UTF-16 (a lone surrogate), kept exactly as UTF-16 code units.</summary>
    Utf16String = 15,
}
