/*
 * Checks that a booster looks the same wherever it appears, by comparing the sprite of its details
 * visual and of its in-level button with the icon of its catalogue product. The map scene is
 * opened first, because the buttons are read from its session.
 */
using Glimmerpop.Desktop.Art;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Shell.Map;

namespace Glimmerpop.Tests.Economy.Popups;

public class BoosterPictureTests
{
    [Fact]
    public void Each_booster_shows_one_picture_of_its_own_on_the_bar_in_its_details_and_in_its_shop()
    {
        var f = MapFixture.Open(1);
        var products = BoostProductCatalogue.entries;
        Assert.NotEmpty(products);
        var painted = PictureCatalog.All.Select(p => p.Name).ToHashSet();

        foreach (var product in products)
        {
            var holder = new GameObject("Holder", null).transform;
            string details = BoosterCatalogue.itemVisual(holder, product, 220).sprite;
            Assert.True(details == product.icon, $"{product.boostType}: its details show {details}, its shop offers {product.icon}");
            Assert.Contains(details, painted);
        }
        // As many distinct icons as products means that no two boosters share a picture.
        Assert.Equal(products.Count, products.Select(p => p.icon).Distinct().Count());

        // The loop starts from the buttons, so one whose type has no product fails here instead of
        // being skipped.
        foreach (var button in f.Session.InGameBoosts)
        {
            var product = BoosterCatalogue.find(button.type)!;
            Assert.True(button.icon?.sprite == product.icon, $"{button.type}: the bar shows {button.icon?.sprite}, its details {product.icon}");
            // A drawing beside the picture would show a second look of the same booster.
            if (button.type is BoostType.Bomb or BoostType.RandomColor) Assert.Null(button.transform.Find("Art"));
        }
    }
}
