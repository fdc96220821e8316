namespace Tarnel;

/// <summary>A store product of the settings: the game's key, the store ids per platform, kind and granted amount.</summary>
public sealed class PurchaserProduct
{
    public string productKey = "";
    public string productIdAndroid = "";
    public string productIdiOS = "";
    public ProductType type;
    public double bonus;
}
