namespace Multiplayer.Wire;

/// <summary>One axis of a position in whole centimetres, as <see cref="WireType.Position"/> carries it.</summary>
internal static class CompactPosition
{
    public const float PerMetre = 100f;

    public static short Pack(float metres) => (short)Math.Clamp(MathF.Round(metres * PerMetre), short.MinValue, short.MaxValue);

    public static float Unpack(short centimetres) => centimetres / PerMetre;
}
