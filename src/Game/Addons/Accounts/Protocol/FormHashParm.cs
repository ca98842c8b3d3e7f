/// <summary>The identity a request form proves with its hash.</summary>
public enum FormHashParm
{
    ID = 0,
    Name = 1,
    None = 2,
}
