namespace Glimmerpop.Cosmetics;

/// <summary>
/// One item of the dress-up catalogue. Kept minimal here for the event that carries it; the
/// dress-up code owns the catalogue.
/// </summary>
public sealed class DressUpPark
{
    /// <summary>The price of the "no glasses" entry: it is neither free nor for sale.</summary>
    public const int PRICE_NONE = -1;

    /// <summary>The item's id; id / 100 is its category (0 dress, 1 shoes, 2 hair, 3 glasses, 4 eyes).</summary>
    public int id;

    /// <summary>Price in gems; 0 is free.</summary>
    public int price;

    /// <summary>The name of the item's picture under "DressUp".</summary>
    public string fileResource;

    public DressUpPark(int id, int price, string fileResource)
    {
        this.id = id;
        this.price = price;
        this.fileResource = fileResource;
    }
}
