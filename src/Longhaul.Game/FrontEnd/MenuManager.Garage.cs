using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>The garage: one vehicle shown at a time, stepped through with the arrows, bought with the wallet, picked to drive.</summary>
public sealed partial class MenuManager
{
    /// <summary>The tag of the shown car (and of the trip's vehicle).</summary>
    public const string PlayerTag = "Player";

    /// <summary>Number of the shown car in the vehicle arrays.</summary>
    public int ID;

    /// <summary>Display name of each vehicle.</summary>
    public string[] vehicleNames = [];

    /// <summary>Price of each vehicle, in the wallet's money.</summary>
    public int[] Values = [];

    /// <summary>The vehicle templates, in garage order, each tagged "Player".</summary>
    public Template[] vehicles = [];

    /// <summary>Where the shown car stands.</summary>
    public SceneObject? RespawnPoint;

    /// <summary>The drive button (only for an owned car) and the buy button (only for one not owned).</summary>
    public SceneObject? Play, Buy;

    /// <summary>The panel that offers more money; absent until the game has one.</summary>
    public SceneObject? Shop;

    /// <summary>Warning that no advertisement is available.</summary>
    public SceneObject? WarningConnection;

    /// <summary>Warning that the money is not enough.</summary>
    public SceneObject? warningPanel;

    /// <summary>The question asked before the reset wipes all progress.</summary>
    public SceneObject? resetConfirm;

    /// <summary>Name and price of the shown car.</summary>
    public Text? vehicleNameText, vehiclePriceText;

    /// <summary>Gift counter.</summary>
    public int counter = 2;

    /// <summary>Shows the next vehicle; at the last one the same vehicle is shown again.</summary>
    public void NextCar()
    {
        if (ID < vehicles.Length - 1)
        {
            ID++;
        }
        ShowCar();
    }

    /// <summary>Shows the previous vehicle; at the first one the same vehicle is shown again.</summary>
    public void PrevCar()
    {
        if (ID > 0)
        {
            ID--;
        }
        ShowCar();
    }

    /// <summary>Stores the shown vehicle as the one to drive and opens the route map.</summary>
    public void SelectCar()
    {
        Runtime.Prefs.SetInt(PrefKeys.CarID, ID);
        Runtime.Log.Info(ID.ToString(CultureInfo.InvariantCulture));
        TombolMap();
        SndPlayer.playClick();
        Runtime.Services.Get<Analytics>()?.LogEvent("tombol_play", "play", "auto");
    }

    /// <summary>Buys the shown vehicle when the stored money covers its price; otherwise says so and changes nothing.</summary>
    public void BuyCar()
    {
        var prefs = Runtime.Prefs;
        // A second press in the same frame (or a key and a click together) must not pay twice.
        if (Owned(ID) || ID < 0 || ID >= Values.Length)
        {
            SndPlayer.playClick();
            return;
        }
        var price = Values[ID];
        if (prefs.GetInt(PrefKeys.Currency) < price)
        {
            var offer = counter != 0 && Shop is not null ? Shop : warningPanel;
            offer?.SetActive(true);
        }
        else
        {
            prefs.SetInt(PrefKeys.Car(ID), PrefKeys.OwnedMark);
            TotalBayar(price);
            // Written now rather than at the end of the frame: closing the game right after paying keeps the vehicle.
            prefs.Flush();
            Play?.SetActive(true);
            Buy?.SetActive(false);
        }
        SndPlayer.playClick();
    }

    /// <summary>Takes an amount from the wallet.</summary>
    public void TotalBayar(int amount)
    {
        // The stored amount is the truth: another screen may have changed it since the wallet last read it.
        Keuangan.LoadCurrency();
        Keuangan.DeductCurrency(amount);
    }

    /// <summary>Asks whether to wipe all progress.</summary>
    public void TombolReset()
    {
        resetConfirm?.SetActive(true);
        SndPlayer.playClick();
    }

    /// <summary>Closes the reset question without wiping anything.</summary>
    public void TombolResetBatal()
    {
        resetConfirm?.SetActive(false);
        SndPlayer.playClick();
    }

    /// <summary>Wipes all stored progress (after the question was answered yes) and shows the starting money.</summary>
    public void Hapus()
    {
        resetConfirm?.SetActive(false);
        Keuangan.ClearData();
        Runtime.Prefs.Flush();
        ShowMoney();
        SndPlayer.playClick();
    }

    /// <summary>True when vehicle <paramref name="n"/> holds the owned mark.</summary>
    public bool Owned(int n) => PrefKeys.IsOwned(Runtime.Prefs.GetInt(PrefKeys.Car(n)));

    /// <summary>"CarID", or vehicle 0 with a warning when the stored number is not a vehicle of this garage.</summary>
    private int StoredCarID()
    {
        var id = Runtime.Prefs.GetInt(PrefKeys.CarID);
        if (id >= 0 && id < vehicles.Length)
        {
            return id;
        }
        Runtime.Log.Warning($"Stored CarID {id} is not a vehicle (0 to {vehicles.Length - 1}); showing vehicle 0.");
        return 0;
    }

    private void ShowCar()
    {
        foreach (var car in Runtime.Objects.FindAllWithTag(PlayerTag))
        {
            Runtime.Destroy(car);
        }
        CreateShownCar();
        ShowCarDetails();
        ManagemenLivery();
        SndPlayer.playClick();
    }

    private void CreateShownCar()
    {
        if (ID < 0 || ID >= vehicles.Length)
        {
            return;
        }
        var at = RespawnPoint?.Transform;
        Runtime.Instantiate(vehicles[ID], at?.Position ?? System.Numerics.Vector3.Zero, at?.Rotation ?? System.Numerics.Quaternion.Identity, scene: Owner.Scene);
    }

    private void ShowCarDetails()
    {
        var owned = Owned(ID);
        Play?.SetActive(owned);
        Buy?.SetActive(!owned);
        if (vehicleNameText is not null)
        {
            vehicleNameText.Value = ID >= 0 && ID < vehicleNames.Length ? vehicleNames[ID] : "";
        }
        if (vehiclePriceText is not null)
        {
            vehiclePriceText.Value = ID >= 0 && ID < Values.Length ? Money.Price(Values[ID]) : "";
        }
    }
}
