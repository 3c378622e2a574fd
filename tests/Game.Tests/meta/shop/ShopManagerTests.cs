/*
 * Exercises the shop's record of owned items: items are built in code, handed out with Give or
 * bought with Buy, and then looked up with BoughtAlredy and GetBIValue. The purchase cases also
 * create a wallet component, whose static Money and Gems they set beforehand and read afterwards.
 */
using Engine;
using Game.Character;
using Game.Shop;

namespace Game.Tests.Meta.Shop;

/// <summary>The register of owned items: grants by stack, purchases paid from the wallet, and what is stored.</summary>
public class ShopManagerTests : EngineTest
{
    private static GameItem Item(int id, int maxAmount, int stack, int price = 0, bool gems = false)
    {
        var item = new SceneObject("Item" + id).AddComponent<GameItem>();
        item.ID = id;
        item.ShopVariables.MaxAmount = maxAmount;
        item.ShopVariables.PerStackAmount = stack;
        item.ShopVariables.price = price;
        item.ShopVariables.gemPrice = gems;
        return item;
    }

    /// <summary>
    /// A maximum of 1 stops the count at one unit however many grants follow. A maximum of 0 sets
    /// no limit here: 3 grants of 15 give 45.
    /// </summary>
    public static TheoryData<int, int, int, int> Grants => new()
    {
        // max amount, stack, grants, owned count
        { 1, 1, 1, 1 },
        { 1, 1, 3, 1 },
        { 0, 15, 3, 45 },
        { 100, 10, 2, 20 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_grant_adds_a_stack_and_a_single_unit_item_only_once(int maxAmount, int stack, int grants, int owned)
    {
        var shop = new SceneObject("Shop").AddComponent<ShopManager>();
        var item = Item(7, maxAmount, stack);
        Assert.False(shop.BoughtAlredy(item));

        for (int i = 0; i < grants; i++) shop.Give(item, false);

        Assert.True(shop.BoughtAlredy(item));
        Assert.Equal(owned, shop.GetBIValue(7, false));
        // Loads the counts back from storage, so the grants must have been saved by Give and not
        // only kept in memory.
        ShopManager.LoadBI();
        Assert.Equal(owned, shop.GetBIValue(7, false));
    }

    public enum Currency { Money, Gems }

    /// <summary>
    /// Each currency has one case that can pay, such as 1500 - 1000 leaving 500, and one that is a
    /// single unit short, where the wallet must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(Currency.Money, 1000, 1500, true, 500)]
    [InlineData(Currency.Money, 1000, 999, false, 999)]
    [InlineData(Currency.Gems, 20, 25, true, 5)]
    [InlineData(Currency.Gems, 20, 19, false, 19)]
    public void A_purchase_is_paid_in_its_currency_or_not_made(Currency currency, int price, int wallet, bool bought, int left)
    {
        new SceneObject("Wallet").AddComponent<PlayerInfoManager>();
        var shop = new SceneObject("Shop").AddComponent<ShopManager>();
        var item = Item(9, 1, 1, price, currency == Currency.Gems);
        if (currency == Currency.Gems) PlayerInfoManager.Gems = wallet;
        else PlayerInfoManager.Money = wallet;

        shop.Buy(item);

        Assert.Equal(bought, shop.BoughtAlredy(item));
        Assert.Equal(left, currency == Currency.Gems ? PlayerInfoManager.Gems : PlayerInfoManager.Money);
        // The two sets are apart: a gem item is not counted among the coin purchases.
        Assert.Equal(bought && currency == Currency.Money ? 1 : 0, shop.GetBIValue(9, false));
    }

    [Fact]
    public void Missing_items_are_refused_with_their_messages()
    {
        var shop = new SceneObject("Shop").AddComponent<ShopManager>();

        Assert.False(shop.BoughtAlredy((GameItem?)null));
        shop.Give(null, true);
        shop.Buy(null);

        // The messages come in the order of the three calls, and each call must return rather than
        // throw.
        Assert.Equal(new[] { ShopManager.NullItemMessage, ShopManager.NullGiveMessage, ShopManager.BuyFailMessage }, Problems);
    }
}
