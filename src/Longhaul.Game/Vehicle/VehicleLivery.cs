using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// Paints a vehicle with what is stored for it whenever it is created, in the garage and in the trip: the player's
/// own picture when there is one, else the bought numbered livery, else the factory look. A picture is decoded off the
/// main thread (the body shows its factory look meanwhile) and kept for the run, so the trip does not read it again.
/// </summary>
public sealed class VehicleLivery : Component
{
    /// <summary>The numbered liveries there are ("Livery/Livery-0" …).</summary>
    public const int LiveryCount = 94;

    /// <summary>Longest side of a picture painted on a body, in pixels.</summary>
    public const int PictureSide = 1024;

    private static readonly Dictionary<string, Texture> Pictures = new(StringComparer.Ordinal);
    private Task<(DecodedPicture? Picture, string? Problem)>? loading;
    private string? loadingPath;

    /// <summary>The vehicle number, taken from its view settings.</summary>
    public int carID;

    /// <summary>The body material (shared with every copy of the vehicle).</summary>
    public Material? body;

    /// <summary>The factory look.</summary>
    public Texture? factory;

    /// <summary>The picture resource of a numbered livery.</summary>
    public static string Picture(int number) => "Livery/Livery-" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps a decoded picture for the run under the path it is stored by.</summary>
    public static void Remember(string path, Texture texture) => Pictures[path] = texture;

    /// <summary>A picture decoded earlier in this run, or null.</summary>
    public static Texture? Remembered(string path) => Pictures.GetValueOrDefault(path);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        carID = GetComponent<VehicleView>()?.carID ?? carID;
        Apply();
    }

    /// <summary>Paints the stored look now (a picture not yet decoded follows a few frames later).</summary>
    public void Apply()
    {
        if (body is null)
        {
            return;
        }
        var prefs = Runtime.Prefs;
        var picture = PrefKeys.Gambar(carID);
        if (prefs.HasKey(picture) && prefs.GetString(picture) is { Length: > 0 } path)
        {
            if (Remembered(path) is { } known)
            {
                body.MainTexture = known;
                return;
            }
            if (Runtime.Services.Get<IPictureDecoder>() is { } decoder)
            {
                body.MainTexture = factory;
                loadingPath = path;
                loading = PictureFiles.LoadAsync(decoder, path, PictureSide);
                return;
            }
        }
        var number = prefs.GetInt(PrefKeys.Livery(carID));
        if (number is < 0 or >= LiveryCount)
        {
            Runtime.Log.Warning($"Vehicle {carID} has livery {number} stored, which does not exist; it shows its factory look.");
            number = 0;
        }
        body.MainTexture = number == 0 ? factory : Runtime.Assets.Load<Texture>(Picture(number));
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (loading is not { IsCompleted: true } task)
        {
            return;
        }
        loading = null;
        var (picture, problem) = task.IsCompletedSuccessfully ? task.Result : (null, "it cannot be read");
        if (picture is null)
        {
            // The picture went missing since it was chosen: the factory look stays, and the player hears of it once.
            Runtime.Log.Warning($"The picture stored for vehicle {carID} cannot be used ({problem}); it shows its factory look.");
            return;
        }
        var texture = picture.ToTexture(Path.GetFileNameWithoutExtension(loadingPath!));
        Remember(loadingPath!, texture);
        if (body is not null && Runtime.Prefs.GetString(PrefKeys.Gambar(carID)) == loadingPath)
        {
            body.MainTexture = texture;
        }
    }
}
