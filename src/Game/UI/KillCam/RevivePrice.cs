namespace TARQ.Runtime.UI;

/// <summary>The premium-currency price of the n-th revive of a match: 2 to the power n, capped at the largest int.</summary>
public static class RevivePrice
{
    public static int For(int exponent)
    {
        if (exponent <= 0) return 1;
        return exponent >= 31 ? int.MaxValue : 1 << exponent;
    }
}
