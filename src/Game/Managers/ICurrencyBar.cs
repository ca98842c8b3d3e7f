/// <summary>
/// What the app shell needs of the currency bar: to hide it before a scene switch. The bar implements this and
/// is found in the loaded scenes or the kept-across-scenes set.
/// </summary>
public interface ICurrencyBar
{
    void HideMe();
}
