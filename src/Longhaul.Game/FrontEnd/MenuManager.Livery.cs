using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// Liveries: previewing and buying a numbered livery, painting the body with a picture of the player's own, the
/// factory look and the rims' colour. The body material is shared with the vehicle the trip creates, so the trip
/// wears what the garage shows.
/// </summary>
public sealed partial class MenuManager
{
    /// <summary>What a numbered livery costs.</summary>
    public const int LiveryPrice = 2000;

    /// <summary>Longest side of a picture painted on a body, in pixels.</summary>
    public const int BodyPictureSide = VehicleLivery.PictureSide;

    /// <summary>The body material of each vehicle (its main texture is what is painted).</summary>
    public Material?[] vehicleMaterial = [];

    /// <summary>The factory body texture of each vehicle.</summary>
    public Texture?[] vehicleLivery = [];

    /// <summary>The rims material of each vehicle (only its colour changes).</summary>
    public Material?[] vehicleRims = [];

    /// <summary>The colour picker of the rims.</summary>
    public ColorPicker? picker;

    /// <summary>The panel offering the previewed livery for sale.</summary>
    public SceneObject? LiveryShop;

    /// <summary>The livery last previewed.</summary>
    public int LiveryNumber;

    /// <summary>The stored livery number of the shown car, shown at start.</summary>
    public Text? LiveryText;

    /// <summary>A rewarded advertisement was started for the previewed livery.</summary>
    public bool RewardedLivery;

    /// <summary>The picture chooser of the customisation screen.</summary>
    public PicturePicker? gallery;

    /// <summary>Where the chooser's messages are shown (a picture that cannot be used, and why).</summary>
    public Text? pictureMessage;

    /// <summary>How many numbered liveries there are (the livery buttons of the screen).</summary>
    public int liveryCount = VehicleLivery.LiveryCount;

    private int pictureRequest;

    /// <summary>The body material of the shown car, or null.</summary>
    private Material? ShownBody => ID >= 0 && ID < vehicleMaterial.Length ? vehicleMaterial[ID] : null;

    /// <summary>Paints the shown car with what is stored for it: its own picture, else its bought livery, else the factory look.</summary>
    public void ManagemenLivery() => Runtime.Objects.FindWithTag(PlayerTag)?.GetComponent<VehicleLivery>()?.Apply();

    /// <summary>Opens the picture chooser; a chosen picture is painted on the shown car and kept for it.</summary>
    public void CariGambarBody()
    {
        SndPlayer.playClick();
        Runtime.Services.Get<Analytics>()?.LogEvent("browse_livery", "browse_livery", "auto");
        if (Picker() is not { } chooser)
        {
            return;
        }
        chooser.Pick("Select a PNG image", path =>
        {
            Runtime.Log.Info("Image path: " + path);
            if (path is not null)
            {
                UsePicture(path);
            }
        });
    }

    /// <summary>
    /// Paints a picture file on the shown car: it is checked and decoded off the main thread, copied into the game's
    /// data folder (so moving the original loses nothing) and stored for the car. A picture that cannot be used leaves
    /// the body and the store as they were and says why in <see cref="pictureMessage"/>.
    /// </summary>
    public void UsePicture(string path)
    {
        if (Picker() is not { } chooser)
        {
            return;
        }
        var car = ID;
        var request = ++pictureRequest;
        Say("Reading the picture...");
        chooser.Load(path, BodyPictureSide, (texture, problem) =>
        {
            if (request != pictureRequest)
            {
                return;
            }
            if (texture is null)
            {
                Say(problem ?? "The picture cannot be used.");
                return;
            }
            var kept = KeepCopy(path, car);
            if (kept is null)
            {
                Say("The picture could not be copied into the game's folder.");
                return;
            }
            VehicleLivery.Remember(kept, texture);
            Runtime.Prefs.SetString(PrefKeys.Gambar(car), kept);
            Runtime.Prefs.Flush();
            if (car == ID)
            {
                Paint(car, texture);
            }
            Say("");
        });
    }

    /// <summary>Previews numbered livery <paramref name="nomor"/> on the shown car, offering it unless it is the stored one.</summary>
    public void PasangLivery(int nomor)
    {
        if (nomor < 0 || nomor >= liveryCount)
        {
            Runtime.Log.Warning($"There is no livery {nomor} (0 to {liveryCount - 1}).");
            return;
        }
        if (ShownBody is { } body)
        {
            body.MainTexture = Runtime.Assets.Load<Texture>(LiveryPicture(nomor));
        }
        LiveryNumber = nomor;
        if (Runtime.Prefs.GetInt(PrefKeys.Livery(ID)) == nomor)
        {
            Runtime.Log.Info("Benar");
            LiveryShop?.SetActive(false);
        }
        else
        {
            LiveryShop?.SetActive(true);
        }
    }

    /// <summary>Buys the previewed livery: it needs more than its price in the wallet, and forgets the car's own picture.</summary>
    public void BeliLivery()
    {
        var money = Runtime.Prefs.GetInt(PrefKeys.Currency);
        if (money <= LiveryPrice)
        {
            (Shop ?? warningPanel)?.SetActive(true);
            return;
        }
        Runtime.Prefs.SetInt(PrefKeys.Livery(ID), LiveryNumber);
        Keuangan.LoadCurrency();
        Keuangan.DeductCurrency(LiveryPrice);
        Runtime.Prefs.DeleteKey(PrefKeys.Gambar(ID));
        Runtime.Prefs.Flush();
        LiveryShop?.SetActive(false);
    }

    /// <summary>Puts the factory look back and forgets the stored livery and picture.</summary>
    public void ResetLivery()
    {
        if (ShownBody is { } body && ID < vehicleLivery.Length)
        {
            body.MainTexture = vehicleLivery[ID];
        }
        Runtime.Prefs.SetInt(PrefKeys.Livery(ID), 0);
        Runtime.Prefs.DeleteKey(PrefKeys.Gambar(ID));
        LiveryShop?.SetActive(false);
        SndPlayer.playClick();
        Runtime.Services.Get<Analytics>()?.LogEvent("reset_livery", "reset", "auto");
    }

    /// <summary>Lets the colour picker colour the shown car's rims (not stored).</summary>
    public void StartPaint()
    {
        picker?.OnValueChanged.Add(colour =>
        {
            if (ID >= 0 && ID < vehicleRims.Length && vehicleRims[ID] is { } rims)
            {
                rims.Color = colour;
            }
        });
    }

    /// <summary>The picture resource of a numbered livery.</summary>
    public static string LiveryPicture(int nomor) => VehicleLivery.Picture(nomor);

    private void Paint(int car, Texture texture)
    {
        if (car >= 0 && car < vehicleMaterial.Length && vehicleMaterial[car] is { } body)
        {
            body.MainTexture = texture;
        }
    }

    private PicturePicker? Picker()
    {
        gallery ??= Runtime.Objects.FindFirst<PicturePicker>();
        if (gallery is null)
        {
            Runtime.Log.Warning("The menu has no picture chooser.");
        }
        return gallery;
    }

    private void Say(string text)
    {
        if (pictureMessage is not null)
        {
            pictureMessage.Value = text;
        }
    }

    // A copy of the player's picture in the game's data folder, named after the car and the picture's contents.
    private string? KeepCopy(string path, int car)
    {
        if (Runtime.Prefs.Path is not { } prefsPath)
        {
            return path;
        }
        try
        {
            var folder = Path.Combine(Path.GetDirectoryName(prefsPath)!, "Pictures");
            Directory.CreateDirectory(folder);
            var bytes = File.ReadAllBytes(path);
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))[..12].ToLowerInvariant();
            var extension = Path.GetExtension(path).ToLowerInvariant() is ".jpg" or ".jpeg" ? ".jpg" : ".png";
            var copy = Path.Combine(folder, $"vehicle-{car}-{hash}{extension}");
            if (!string.Equals(Path.GetFullPath(path), copy, StringComparison.Ordinal))
            {
                File.WriteAllBytes(copy, bytes);
            }
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"The picture could not be copied: {e.Message}");
            return null;
        }
    }
}
