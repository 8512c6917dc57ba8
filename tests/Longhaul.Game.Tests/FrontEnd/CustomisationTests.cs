/*
 * Drives the garage's customisation from stored preferences to what the vehicle wears: liveries,
 * own pictures, front bumpers and camber. CustomFixture registers services, vehicle templates and
 * scenes, then loads the menu scene, whose Build wires the screen's pieces together and fills the
 * fixture's fields. A test seeds preferences before that load, acts through the menu, the shop or
 * a tab, and compares the store with the vehicle's materials and objects. Pictures arrive some
 * frames after they are asked for, so tests that wait for one run frames in a bounded loop.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.FrontEnd;

/// <summary>
/// A garage of three vehicles, each with a body material, two front-bumper variants, four wheels and a raised body,
/// with the customisation screen's pieces: the tuning shop, a front-bumper tab, the camber tab and the picture chooser.
/// </summary>
internal sealed class CustomFixture : IDisposable
{
    public readonly Runtime Runtime;
    public readonly List<(LogLevel Level, string Text)> Lines = [];
    /// <summary>
    /// Holds the preferences file and the kept pictures. Each fixture gets a folder of its own, so
    /// nothing stored by one test reaches another.
    /// </summary>
    public readonly DirectoryInfo Folder = Directory.CreateTempSubdirectory("longhaul-custom-");
    /// <summary>
    /// The same instances go to the vehicles in Dress and to the menu in Build, so a test can read
    /// the paint of vehicle 0 from Bodies[0].MainTexture.
    /// </summary>
    public readonly Material[] Bodies = [new("Body 0"), new("Body 1"), new("Body 2")];
    /// <summary>
    /// Separate instances of equal size: Assert.Same tells them apart by reference, not by content.
    /// </summary>
    public readonly Texture[] Factory = [new(2, 2), new(2, 2), new(2, 2)];
    /// <summary>
    /// This and the next three are filled by Build while the constructor loads the menu scene, so a
    /// test finds them set.
    /// </summary>
    public MenuManager Menu = null!;
    public TuningShop Shop = null!;
    public T_FrontBumperSelection Bumpers = null!;
    public CamberManager Camber = null!;

    /// <summary>
    /// The seed runs once preferences are bound but before the menu scene loads, so the values it
    /// stores are already there when the vehicle is made and dressed.
    /// </summary>
    public CustomFixture(Action<Runtime>? seed = null)
    {
        Runtime = new Runtime(new RuntimeOptions { PreferencesPath = Path.Combine(Folder.FullName, "prefs.json"), LogToConsole = false, Seed = 1 });
        Runtime.Log.Written += (level, text) => Lines.Add((level, text));
        GameStatics.Fresh();
        GamePrefs.Bind(Runtime);
        Runtime.Services.Set<IPictureDecoder>(new FakeDecoder());
        seed?.Invoke(Runtime);
        // One index serves as template position, vehicle id, body and factory texture, so the
        // order here must match the arrays handed to the menu.
        var templates = Enumerable.Range(0, 3).Select(i => Runtime.Templates.Register(new Template("Vehicle " + i, root => Dress(root, i), "Player"))).ToArray();
        Runtime.Assets.Register("Livery/Livery-12", () => Livery12);
        Runtime.Scenes.Register("Play", scene => scene.Create("Trip"));
        Runtime.Scenes.Register(MenuManager.SceneName, scene => Build(scene, templates));
        Runtime.Scenes.Load(MenuManager.SceneName);
        Frame();
    }

    public readonly Texture Livery12 = new(4, 4);

    /// <summary>
    /// Gives a new vehicle the parts the customisation code looks for. Both bumper variants hang
    /// under AirSus, the object whose height the air suspension slider changes.
    /// </summary>
    private void Dress(SceneObject root, int id)
    {
        var scene = root.Scene;
        root.AddComponent(new VehicleView { carID = id });
        root.AddComponent(new VehicleLivery { body = Bodies[id], factory = Factory[id] });
        var air = scene.Create("AirSus", root);
        var stock = scene.Create("FrontBumper0", air);
        var sport = scene.Create("FrontBumper1", air);
        // Variant 2 has a price and a lock in the shop but no object here, so it can be offered
        // without there being anything to show.
        root.AddComponent(new T_FrontBumper { FrontBumpers = [stock, sport, null] });
        // Places a wheel by its name: a final L gives x -1, otherwise 1, and an F gives z 2,
        // otherwise -2. WheelRL therefore lands at (-1, 0.5, -2).
        SceneObject Wheel(string name) => scene.Create(name, new Vector3(name.EndsWith('L') ? -1 : 1, 0.5f, name.Contains('F') ? 2 : -2), root);
        root.AddComponent(new VehicleCamber { AirSus = air, WheelFL = Wheel("WheelFL"), WheelFR = Wheel("WheelFR"), WheelRL = Wheel("WheelRL"), WheelRR = Wheel("WheelRR") });
    }

    private void Build(Scene scene, Template[] templates)
    {
        // Starts a panel inactive, so a test that later finds it active knows the code under test
        // opened it.
        SceneObject Hidden(string name)
        {
            var obj = scene.Create(name);
            obj.SetActive(false);
            return obj;
        }
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = scene.Create("MenuManager");
        holder.AddComponent<Longhaul.Engine.Audio.AudioSource>();
        // Added after the source because the holder is active: the player is enabled as it is
        // added and needs a source on the same object by then.
        holder.AddComponent<SndPlayer>();
        // The vehicle arrays are indexed by vehicle id and need one entry for each of the three
        // templates.
        Menu = holder.AddComponent(new MenuManager
        {
            vehicles = templates,
            vehicleNames = ["Small", "Middle", "Large"],
            Values = [0, 1000, 2500],
            RespawnPoint = scene.Create("RespawnPoint"),
            vehicleMaterial = Bodies,
            vehicleLivery = Factory,
            vehicleRims = [new("Rims 0"), new("Rims 1"), new("Rims 2")],
            LiveryShop = Hidden("LiveryShop"),
            warningPanel = Hidden("warningPanel"),
            CanvasGarage = scene.Create("CanvasGarage"),
            CanvasCustom = Hidden("CanvasCustom"),
            CanvasMap = Hidden("CanvasMap"),
            pictureMessage = scene.Create("Message").AddComponent<Text>(),
        });
        var chooser = scene.Create("Chooser", canvas);
        chooser.AddComponent<UiRect>().Stretch();
        chooser.AddComponent<FileDialog>();
        Menu.gallery = chooser.AddComponent<PicturePicker>();

        // Prices and locks are indexed by variant. The 1500 for variant 1 equals the money the
        // purchase test seeds, so buying it leaves exactly 0.
        Shop = scene.Create("Shop").AddComponent(new TuningShop
        {
            shopWindow = Hidden("shopWindow"),
            offerPanel = Hidden("offerPanel"),
            FrontBumperPrice = [0, 1500, 900],
            FrontBumperLocks = [scene.Create("Lock0"), scene.Create("Lock1"), scene.Create("Lock2")],
        });
        Bumpers = scene.Create("FrontBumperTab").AddComponent(new T_FrontBumperSelection { tShop = Shop });
        // Kept inactive until a test activates the tab, which is when the sliders take over the
        // stored camber.
        var camberTab = Hidden("CamberTab");
        Slider Slider(string name, float min, float max)
        {
            var slider = scene.Create(name).AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            return slider;
        }
        Camber = camberTab.AddComponent(new CamberManager
        {
            menuManager = Menu,
            frontChamberSlider = Slider("Front", -12, 12),
            rearChamberSlider = Slider("Rear", -12, 12),
            airSusSlider = Slider("Air", -0.2f, 0.15f),
        });
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>Runs frames until the picture chooser has answered every load.</summary>
    public void AwaitPictures()
    {
        // Gives up after 500 rounds of at least 2 ms, about a second or more, so a load that never
        // answers ends in a failed assertion instead of a hang.
        for (var i = 0; i < 500 && Menu.gallery!.Busy; i++)
        {
            Thread.Sleep(2);
            Frame();
        }
        Frame();
    }

    /// <summary>
    /// Searched by tag on each use, so it follows the vehicle now in the scene instead of holding
    /// on to an earlier one.
    /// </summary>
    public SceneObject Car => Runtime.Objects.FindWithTag(MenuManager.PlayerTag)!;

    public MenuFixture.Store Prefs => new(Runtime);

    public void Dispose()
    {
        // The runtime is closed before the folder it keeps its preferences and pictures in is
        // removed.
        Runtime.Dispose();
        Folder.Delete(true);
    }

    /// <summary>Reads the size from the file's header and makes a plain picture of it, as small as asked.</summary>
    private sealed class FakeDecoder : IPictureDecoder
    {
        public DecodedPicture? Decode(string path, int maxSide, out string? problem)
        {
            var head = File.ReadAllBytes(path);
            // Only the header is read, which is why the 33 bytes from PngHeader are enough to pass
            // for a whole picture.
            if (!PictureFiles.ReadSize(head, out var w, out var h))
            {
                problem = "it cannot be decoded as a picture";
                return null;
            }
            // The factor is capped at 1, so small pictures are not enlarged. With a limit of 1024,
            // 4000 × 3000 gives 0.256 and so 1024 × 768. A 4000 × 1 strip would round down to
            // height 0, which the lower bound of 1 prevents.
            var scale = Math.Min(1f, maxSide / (float)Math.Max(w, h));
            (w, h) = (Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
            problem = null;
            // Four bytes for each pixel, all left at zero, since the tests look only at the size.
            return new DecodedPicture(w, h, new byte[w * h * 4]);
        }
    }
}

[Collection(GameStatics.Name)]
public sealed class CustomisationTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The start of a PNG file of a size (enough for its header to be read).</summary>
    internal static byte[] PngHeader(int width, int height)
    {
        // A PNG opens with 8 bytes of signature, then the IHDR chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 of checksum, 33 in all. The checksum is left at zero, as only the
        // size is read.
        var bytes = new byte[33];
        PngSignature.CopyTo(bytes, 0);
        // The chunk length is big-endian in bytes 8 to 11, so 13 needs only the last of them.
        bytes[11] = 13;
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The rows sit on either side of the limit for a price of 2000: 2000 is refused and stays
    /// whole, 2001 buys and leaves 1. A body part differs, as it can be bought with exactly its
    /// price.
    /// </summary>
    [Theory]
    [InlineData(2000, false, 2000)]
    [InlineData(2001, true, 1)]
    public void A_livery_needs_more_than_its_price_and_forgets_the_own_picture(int money, bool bought, int left)
    {
        using var f = new CustomFixture(r =>
        {
            r.Prefs.SetInt(PrefKeys.Currency, money);
            r.Prefs.SetString(PrefKeys.Gambar(0), "/somewhere/own.png");
        });
        f.Menu.PasangLivery(12);
        Assert.True(f.Menu.LiveryShop!.ActiveSelf);
        f.Menu.BeliLivery();

        Assert.Equal(left, f.Prefs.Int(PrefKeys.Currency));
        Assert.Equal(bought ? 12 : 0, f.Prefs.Int(PrefKeys.Livery(0)));
        // A bought livery and an own picture exclude each other, so the purchase removes the
        // picture's key, while a refused one leaves it in place.
        Assert.Equal(!bought, f.Prefs.Has(PrefKeys.Gambar(0)));
        Assert.Equal(!bought, f.Menu.warningPanel!.ActiveSelf);

        // The stored livery previewed again is not offered; the factory look forgets both.
        f.Menu.PasangLivery(bought ? 12 : 0);
        // The stored livery is 12 after the purchase and still 0 after the refusal, so each row
        // previews the one it already has.
        Assert.False(f.Menu.LiveryShop.ActiveSelf);
        f.Menu.ResetLivery();
        Assert.Same(f.Factory[0], f.Bodies[0].MainTexture);
        Assert.Equal(0, f.Prefs.Int(PrefKeys.Livery(0)));
        Assert.False(f.Prefs.Has(PrefKeys.Gambar(0)));
    }

    [Fact]
    public void An_own_picture_is_copied_into_the_game_folder_and_painted_again_after_a_restart()
    {
        // Lies outside the fixture's folder, so the stored path starting with that folder proves a
        // copy was made.
        var source = Path.Combine(Path.GetTempPath(), $"longhaul-own-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(source, PngHeader(4000, 3000));
        string stored;
        try
        {
            using (var f = new CustomFixture())
            {
                f.Menu.UsePicture(source);
                f.AwaitPictures();
                stored = f.Prefs.Text(PrefKeys.Gambar(0));
                Assert.StartsWith(Path.Combine(f.Folder.FullName, "Pictures"), stored);
                Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(stored));
                Assert.Equal(new[] { 1024, 768 }, new[] { f.Bodies[0].MainTexture!.Width, f.Bodies[0].MainTexture!.Height });
                // Leaving the using block deletes the fixture's folder and the kept copy with it,
                // so the copy is carried out first for the second run.
                File.Copy(stored, Path.Combine(Path.GetTempPath(), Path.GetFileName(stored)), true);
            }
        }
        finally
        {
            // The chosen file is gone before the second run, which can then paint only from the
            // kept copy.
            File.Delete(source);
        }

        // A new run whose store names a kept copy the run has not read yet: the body shows it once it is decoded.
        var kept = Path.Combine(Path.GetTempPath(), Path.GetFileName(stored));
        var renamed = Path.Combine(Path.GetTempPath(), "again-" + Path.GetFileName(stored));
        File.Move(kept, renamed, true);
        try
        {
            using var again = new CustomFixture(r => r.Prefs.SetString(PrefKeys.Gambar(0), renamed));
            // Decoding has not finished when the constructor returns, so the body wears the
            // factory look in the meantime.
            Assert.Same(again.Factory[0], again.Bodies[0].MainTexture);
            for (var i = 0; i < 500 && again.Bodies[0].MainTexture == again.Factory[0]; i++)
            {
                Thread.Sleep(2);
                again.Frame();
            }
            Assert.Equal(1024, again.Bodies[0].MainTexture?.Width);
        }
        finally
        {
            File.Delete(renamed);
        }
    }

    [Theory]
    [InlineData("missing", "The picture is gone")]
    [InlineData("huge", "The picture is too large (9000 × 20 pixels)")]
    [InlineData("text", "This file is not a PNG or JPEG picture.")]
    public void A_picture_that_cannot_be_used_changes_nothing_and_says_why(string kind, string message)
    {
        using var f = new CustomFixture();
        // For the missing kind neither branch below writes anything, so this path names no file.
        var path = Path.Combine(f.Folder.FullName, "chosen.png");
        if (kind == "huge")
        {
            // Only the width is excessive; a height of 20 shows that one long side is enough for a
            // refusal.
            File.WriteAllBytes(path, PngHeader(9000, 20));
        }
        else if (kind == "text")
        {
            File.WriteAllText(path, "not a picture at all");
        }
        f.Menu.UsePicture(path);
        f.AwaitPictures();

        // Compares just the beginning, so a message may go on after the expected words.
        Assert.StartsWith(message, f.Menu.pictureMessage!.Value);
        Assert.False(f.Prefs.Has(PrefKeys.Gambar(0)));
        Assert.Same(f.Factory[0], f.Bodies[0].MainTexture);
    }

    [Fact]
    public void A_stored_picture_that_is_gone_leaves_the_factory_look_with_one_warning()
    {
        using var f = new CustomFixture(r => r.Prefs.SetString(PrefKeys.Gambar(0), "/no/such/picture.png"));
        // The missing file is reported some frames after the scene has loaded, so this waits for
        // the first warning, for at most 200 rounds.
        for (var i = 0; i < 200 && !f.Lines.Any(l => l.Level == LogLevel.Warning); i++)
        {
            Thread.Sleep(2);
            f.Frame();
        }
        Assert.Same(f.Factory[0], f.Bodies[0].MainTexture);
        Assert.Single(f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("factory look"));
    }

    /// <summary>
    /// Livery 12 is the only one registered as an asset. 0 means none and is silent, while 94 and
    /// -3 fall back to the factory look with a warning that names the number.
    /// </summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(0, false)]
    [InlineData(94, true)]
    [InlineData(-3, true)]
    public void A_bought_livery_is_worn_again_when_the_vehicle_is_made(int stored, bool warned)
    {
        using var f = new CustomFixture(r => r.Prefs.SetInt(PrefKeys.Livery(0), stored));
        Assert.Same(stored == 12 ? f.Livery12 : f.Factory[0], f.Bodies[0].MainTexture);
        Assert.Equal(warned, f.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains($"livery {stored}")));
    }

    [Fact]
    public void Body_parts_fit_when_owned_and_are_offered_when_not()
    {
        using var f = new CustomFixture(r => r.Prefs.SetInt(PrefKeys.Currency, 1500));
        var holder = f.Car.GetComponent<T_FrontBumper>()!;
        Assert.Equal(0, holder.Shown);
        // No owned mark was seeded for variant 0, so the stock part counts as owned without one.
        Assert.False(f.Shop.FrontBumperLocks[0]!.ActiveSelf);
        Assert.True(f.Shop.FrontBumperLocks[1]!.ActiveSelf);

        f.Bumpers.SelectFrontBumper(1);
        Assert.Equal(1, holder.Shown);
        Assert.True(f.Shop.shopWindow!.ActiveSelf);
        // The car already shows variant 1, but only as a preview: the fitted part in the store
        // changes when it is paid for.
        Assert.Equal(0, f.Prefs.Int(PrefKeys.BodyKitFitted(0, PrefKeys.FrontBumper)));

        // Exactly the price buys it.
        f.Shop.Purchase();
        Assert.Equal(0, f.Prefs.Int(PrefKeys.Currency));
        Assert.Equal(PrefKeys.OwnedMark, f.Prefs.Int(PrefKeys.BodyKit(0, PrefKeys.FrontBumper, 1)));
        Assert.Equal(1, f.Prefs.Int(PrefKeys.BodyKitFitted(0, PrefKeys.FrontBumper)));
        Assert.False(f.Shop.shopWindow.ActiveSelf);
        Assert.False(f.Shop.FrontBumperLocks[1]!.ActiveSelf);

        // Too little money: the offer panel, nothing stored; not now puts the fitted part back on the car.
        f.Bumpers.SelectFrontBumper(2);
        // The first purchase left 0, against a price of 900 for variant 2.
        f.Shop.Purchase();
        Assert.True(f.Shop.offerPanel!.ActiveSelf);
        Assert.False(f.Prefs.Has(PrefKeys.BodyKit(0, PrefKeys.FrontBumper, 2)));
        // Previews variant 2 afresh, so Cancel has something to undo; it goes back to variant 1,
        // the one fitted, not to the stock part.
        f.Bumpers.SelectFrontBumper(2);
        f.Shop.Cancel();
        Assert.Equal(1, holder.Shown);

        // An owned variant is fitted at once.
        f.Bumpers.SelectFrontBumper(0);
        Assert.Equal(0, f.Prefs.Int(PrefKeys.BodyKitFitted(0, PrefKeys.FrontBumper)));
        Assert.False(f.Shop.shopWindow.ActiveSelf);
    }

    [Fact]
    public void A_stored_part_the_vehicle_does_not_have_is_worn_as_the_stock_part_with_a_warning()
    {
        // The holder has three entries, so 7 lies beyond its end.
        using var f = new CustomFixture(r => r.Prefs.SetInt(PrefKeys.BodyKitFitted(0, PrefKeys.FrontBumper), 7));
        Assert.Equal(0, f.Car.GetComponent<T_FrontBumper>()!.Shown);
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("FrontBumper 7"));
    }

    [Fact]
    public void Camber_acts_live_and_is_stored_with_the_right_hand_wheels_leaning_the_other_way()
    {
        using var f = new CustomFixture(r =>
        {
            r.Prefs.SetFloat(PrefKeys.CamberFL(0), 3);
            // A stored value that is not a number must not reach the wheel's rotation; the check
            // below expects it to count as 0.
            r.Prefs.SetFloat(PrefKeys.CamberRL(0), float.NaN);
        });
        var camber = f.Car.GetComponent<VehicleCamber>()!;
        Assert.Equal(3, Z(camber.WheelFL!), 3);
        Assert.Equal(0, Z(camber.WheelRL!), 3);

        // Activating the tab copies the stored camber into its sliders, hence the 3 read from the
        // front one.
        f.Camber.Owner.SetActive(true);
        Assert.Equal(3, f.Camber.frontChamberSlider!.Value);
        f.Camber.frontChamberSlider.Value = 5;
        f.Camber.rearChamberSlider!.Value = -2;
        f.Camber.airSusSlider!.Value = 0.1f;
        f.Frame();
        Assert.Equal(5, Z(camber.WheelFL!), 3);
        Assert.Equal(-5, Z(camber.WheelFR!), 3);
        // The rear slider is at -2 and the right-hand side is mirrored, so this wheel leans by 2.
        Assert.Equal(2, Z(camber.WheelRR!), 3);
        Assert.Equal(0.1f, camber.AirSus!.Transform.LocalPosition.Y, 4);

        // Not saved: the stored values stay; saved: the right-hand keys hold the negated sliders.
        Assert.Equal(3, f.Runtime.Prefs.GetFloat(PrefKeys.CamberFL(0)));
        f.Camber.SaveCamber();
        var prefs = f.Runtime.Prefs;
        // In order: front left, front right, rear left, rear right, air. The front slider's 5 is
        // stored as 5 and -5, the rear one's -2 as -2 and 2, and the height is stored once,
        // unmirrored.
        Assert.Equal(new[] { 5f, -5f, -2f, 2f, 0.1f },
            new[] { prefs.GetFloat(PrefKeys.CamberFL(0)), prefs.GetFloat(PrefKeys.CamberFR(0)), prefs.GetFloat(PrefKeys.CamberRL(0)), prefs.GetFloat(PrefKeys.CamberRR(0)), prefs.GetFloat(PrefKeys.AirSus(0)) });
    }

    /// <summary>
    /// Brings an angle reported between 0 and 360 back to a signed lean: the -5 of a right-hand
    /// wheel may read 355, and 355 - 360 is -5. Angles up to 180 stay as they are.
    /// </summary>
    private static float Z(SceneObject wheel)
    {
        var z = wheel.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }
}
