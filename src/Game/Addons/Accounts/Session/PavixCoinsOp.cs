/// <summary>A coin change, sent as the "key" field.</summary>
public enum PavixCoinsOp
{
    Add = 1,
    Deduct = 2,
}
