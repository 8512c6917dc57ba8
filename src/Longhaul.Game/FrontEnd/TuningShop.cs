using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.FrontEnd;

/// <summary>The kinds of body part the tuning shop sells, in the order of the stored kind words.</summary>
public enum ItemType
{
    FrontBumper = 0,
    RearBumper = 1,
    SideSkirt = 2,
    Rims = 3,
    Spoiler = 4,
}

/// <summary>
/// The tuning shop window: the prices, lock pictures and price labels of every body-part variant, and the purchase
/// panel for the variant on offer (<see cref="carID"/>, <see cref="itemID"/>, <see cref="itemType"/>). A purchase
/// the wallet covers (at least the price) pays, marks the variant owned and fitted, and is written at once; one it
/// does not cover plays the error sound and shows the offer panel. Either way the purchase panel closes.
/// </summary>
public sealed class TuningShop : Component
{
    /// <summary>The purchase panel.</summary>
    public SceneObject? shopWindow;

    /// <summary>Shown when the wallet does not cover a price.</summary>
    public SceneObject? offerPanel;

    /// <summary>The line of the purchase panel that names the variant and its price.</summary>
    public Text? itemText;

    /// <summary>The item on offer.</summary>
    public int carID, itemID;

    /// <summary>The kind of the item on offer.</summary>
    public ItemType itemType;

    /// <summary>Prices by variant, per kind.</summary>
    public int[] FrontBumperPrice = [], RearBumperPrice = [], SideSkirtPrice = [], RimsPrice = [], SpoilerPrice = [];

    /// <summary>Lock pictures by variant, per kind (shown on variants not owned).</summary>
    public SceneObject?[] FrontBumperLocks = [], RearBumperLocks = [], SideSkirtLocks = [], RimsLocks = [], SpoilerLocks = [];

    /// <summary>Price labels by variant, per kind.</summary>
    public Text?[] FrontBumperPriceTexts = [], RearBumperPriceTexts = [], SideSkirtPriceTexts = [], RimsPriceTexts = [], SpoilerPriceTexts = [];

    /// <summary>The stored kind word of a shop item type.</summary>
    public static string Word(ItemType type) => PrefKeys.BodyKitKinds[(int)type];

    /// <summary>The prices of a kind.</summary>
    public int[] Prices(ItemType type) => type switch
    {
        ItemType.FrontBumper => FrontBumperPrice,
        ItemType.RearBumper => RearBumperPrice,
        ItemType.SideSkirt => SideSkirtPrice,
        ItemType.Rims => RimsPrice,
        _ => SpoilerPrice,
    };

    /// <summary>The lock pictures of a kind.</summary>
    public SceneObject?[] Locks(ItemType type) => type switch
    {
        ItemType.FrontBumper => FrontBumperLocks,
        ItemType.RearBumper => RearBumperLocks,
        ItemType.SideSkirt => SideSkirtLocks,
        ItemType.Rims => RimsLocks,
        _ => SpoilerLocks,
    };

    /// <summary>The price labels of a kind.</summary>
    public Text?[] PriceTexts(ItemType type) => type switch
    {
        ItemType.FrontBumper => FrontBumperPriceTexts,
        ItemType.RearBumper => RearBumperPriceTexts,
        ItemType.SideSkirt => SideSkirtPriceTexts,
        ItemType.Rims => RimsPriceTexts,
        _ => SpoilerPriceTexts,
    };

    /// <summary>The price of a variant, or null when the kind has no such variant.</summary>
    public int? Price(ItemType type, int id) => Prices(type) is var p && id >= 0 && id < p.Length ? p[id] : null;

    /// <summary>Shows or hides the purchase panel (naming the item on offer when shown).</summary>
    public void ShowWindow(bool show)
    {
        if (show && itemText is not null)
        {
            itemText.Value = Price(itemType, itemID) is { } price
                ? string.Format(CultureInfo.CurrentCulture, "{0} {1} for {2:#,0}", Caption(itemType), itemID, price)
                : "";
        }
        shopWindow?.SetActive(show);
    }

    /// <summary>Whether a vehicle owns a variant.</summary>
    public bool Owns(int car, ItemType type, int id) => PrefKeys.IsOwned(Runtime.Prefs.GetInt(PrefKeys.BodyKit(car, Word(type), id)));

    /// <summary>The purchase panel's confirm button: buys the item on offer when the wallet covers it.</summary>
    public void Purchase()
    {
        var prefs = Runtime.Prefs;
        var word = Word(itemType);
        if (Price(itemType, itemID) is not { } price)
        {
            ShowWindow(false);
            return;
        }
        if (!Owns(carID, itemType, itemID))
        {
            Keuangan.LoadCurrency();
            if (Keuangan.currency < price)
            {
                SndPlayer.playBeep();
                offerPanel?.SetActive(true);
                ShowWindow(false);
                return;
            }
            Keuangan.DeductCurrency(price);
            prefs.SetInt(PrefKeys.BodyKit(carID, word, itemID), PrefKeys.OwnedMark);
        }
        prefs.SetInt(PrefKeys.BodyKitFitted(carID, word), itemID);
        // Written now: closing the game right after paying keeps the part.
        prefs.Flush();
        if (Locks(itemType) is var locks && itemID < locks.Length)
        {
            locks[itemID]?.SetActive(false);
        }
        SndPlayer.playClick();
        ShowWindow(false);
    }

    /// <summary>Closes the purchase panel without buying; the shown car goes back to its fitted part.</summary>
    public void Cancel()
    {
        ShowWindow(false);
        if (Runtime.Objects.FindWithTag(MenuManager.PlayerTag) is { } car)
        {
            foreach (var holder in car.GetComponents<BodyKitHolder>())
            {
                if (holder.Kind == Word(itemType))
                {
                    holder.Set(Runtime.Prefs.GetInt(PrefKeys.BodyKitFitted(holder.carID, holder.Kind)), true);
                }
            }
        }
        SndPlayer.playClick();
    }

    /// <summary>The player's name for a kind.</summary>
    public static string Caption(ItemType type) => type switch
    {
        ItemType.FrontBumper => "Front bumper",
        ItemType.RearBumper => "Rear bumper",
        ItemType.SideSkirt => "Side skirt",
        ItemType.Rims => "Rims",
        _ => "Spoiler",
    };
}

/// <summary>
/// One body-part tab of the customisation screen: its variant buttons call <see cref="Select"/>. An owned variant is
/// fitted and stored at once; another is shown on the car and offered in the tuning shop window.
/// </summary>
public class BodyKitSelection : Component
{
    /// <summary>The tuning shop window of the scene, found before the first frame.</summary>
    public TuningShop? tShop;

    /// <summary>The kind this tab sells.</summary>
    public ItemType itemType;

    /// <inheritdoc />
    protected override void OnStart()
    {
        tShop ??= Runtime.Objects.FindFirst<TuningShop>();
        if (tShop is null)
        {
            return;
        }
        var prices = tShop.Prices(itemType);
        var texts = tShop.PriceTexts(itemType);
        for (var i = 0; i < texts.Length && i < prices.Length; i++)
        {
            if (texts[i] is { } text)
            {
                text.Value = prices[i] == 0 ? "Stock" : prices[i].ToString("#,0", CultureInfo.CurrentCulture);
            }
        }
        UpdateLocks();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // The shown car may have changed since the tab was last open; its ownership is its own.
        if (tShop is not null)
        {
            UpdateLocks();
        }
    }

    /// <summary>The holder of this tab's kind on the shown car, or null.</summary>
    public BodyKitHolder? Holder() =>
        Runtime.Objects.FindWithTag(MenuManager.PlayerTag)?.GetComponents<BodyKitHolder>().FirstOrDefault(h => h.Kind == TuningShop.Word(itemType));

    /// <summary>Shows a lock on every variant the shown car does not own.</summary>
    public void UpdateLocks()
    {
        if (tShop is null || Holder() is not { } holder)
        {
            return;
        }
        var locks = tShop.Locks(itemType);
        for (var k = 0; k < tShop.Prices(itemType).Length && k < locks.Length; k++)
        {
            locks[k]?.SetActive(!tShop.Owns(holder.carID, itemType, k));
        }
    }

    /// <summary>Shows variant <paramref name="id"/> on the car; fits it when owned, else offers it for sale.</summary>
    public void Select(int id)
    {
        if (Holder() is not { } holder || tShop is null)
        {
            return;
        }
        var car = holder.carID;
        holder.Set(id, true);
        if (tShop.Owns(car, itemType, id))
        {
            Runtime.Prefs.SetInt(PrefKeys.BodyKitFitted(car, holder.Kind), id);
            tShop.ShowWindow(false);
        }
        else
        {
            tShop.carID = car;
            tShop.itemID = id;
            tShop.itemType = itemType;
            tShop.ShowWindow(true);
        }
        SndPlayer.playClick();
    }
}

/// <summary>The front-bumper tab.</summary>
public sealed class T_FrontBumperSelection : BodyKitSelection
{
    /// <summary>A tab for front bumpers.</summary>
    public T_FrontBumperSelection() => itemType = ItemType.FrontBumper;

    /// <summary>Shows (and fits or offers) a front bumper.</summary>
    public void SelectFrontBumper(int id) => Select(id);
}

/// <summary>The rear-bumper tab.</summary>
public sealed class T_RearBumperSelection : BodyKitSelection
{
    /// <summary>A tab for rear bumpers.</summary>
    public T_RearBumperSelection() => itemType = ItemType.RearBumper;

    /// <summary>Shows (and fits or offers) a rear bumper.</summary>
    public void SelectRearBumper(int id) => Select(id);
}

/// <summary>The side-skirt tab.</summary>
public sealed class T_SideSkirtSelection : BodyKitSelection
{
    /// <summary>A tab for side skirts.</summary>
    public T_SideSkirtSelection() => itemType = ItemType.SideSkirt;

    /// <summary>Shows (and fits or offers) a side skirt.</summary>
    public void SelectSideSkirt(int id) => Select(id);
}

/// <summary>The rims tab.</summary>
public sealed class T_RimsSelection : BodyKitSelection
{
    /// <summary>A tab for rims.</summary>
    public T_RimsSelection() => itemType = ItemType.Rims;

    /// <summary>Shows (and fits or offers) a rim set.</summary>
    public void SelectRims(int id) => Select(id);
}

/// <summary>The spoiler tab.</summary>
public sealed class T_SpoilerSelection : BodyKitSelection
{
    /// <summary>A tab for spoilers.</summary>
    public T_SpoilerSelection() => itemType = ItemType.Spoiler;

    /// <summary>Shows (and fits or offers) a spoiler.</summary>
    public void SelectSpoiler(int id) => Select(id);
}
