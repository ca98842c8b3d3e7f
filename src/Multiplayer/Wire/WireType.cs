namespace Multiplayer.Wire;

/// <summary>Tag byte written before every value so it decodes to the same type it was written as.</summary>
public enum WireType : byte
{
    Null = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Double = 4,
    Bool = 5,
    Byte = 6,
    String = 7,
    Vector2 = 8,
    Vector3 = 9,
    Quaternion = 10,
    IntArray = 11,
    StringArray = 12,
    ByteArray = 13,
    ObjectArray = 14,
    StringTable = 15,
    ByteTable = 16,
    Actor = 17,
    // Compact forms for streams that are sent many times a second (poses): a rotation in 32 bits
    // (see CompactRotation), a vector as three half-precision numbers.
    Rotation = 18,
    HalfVector3 = 19,
    // A position inside a map (within 327 m of its origin on every axis) in centimetres, three 16-bit numbers;
    // a position farther out is written as a Vector3 instead.
    Position = 20,
    // An int from -128 to 127 in one byte, as an untyped write sends one (call arguments, properties); it reads
    // back as an int, and a typed int read takes it too.
    SmallInt = 21,
}
