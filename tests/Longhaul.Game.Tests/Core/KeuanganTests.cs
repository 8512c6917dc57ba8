/*
 * Tests the wallet, which exists twice: as Keuangan.currency in memory and under the Currency key
 * in the preference store. Loading takes the stored amount or, when the key is absent, stores the
 * starting amount; adding builds on the store, while deducting builds on memory. Both write the
 * result to both places. The state is static, so the class joins the collection that runs without
 * parallelism, and each test calls GameStatics.Fresh before setting up its own amounts.
 */
using System.Globalization;

namespace Longhaul.Game.Tests;

[Collection(GameStatics.Name)]
public class KeuanganTests
{
    [Fact]
    public void A_new_device_starts_at_4000_stores_it_and_keeps_the_first_run_grants()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetInt(PrefKeys.FirstRun, 3);
        store.SetInt(PrefKeys.Car(0), 3);
        Keuangan.LoadCurrency();
        Assert.Equal(4000, Keuangan.currency);
        Assert.Equal(4000, store.GetInt(PrefKeys.Currency));
        Assert.Equal(3, store.GetInt(PrefKeys.FirstRun));
        Assert.Equal(3, store.GetInt(PrefKeys.Car(0)));
        // The culture is passed explicitly, so the thousands separator does not depend on the
        // machine.
        Assert.Equal("4,000", Money.Wallet(Keuangan.currency, CultureInfo.GetCultureInfo("en-US")));
    }

    // Amounts stop at the ends of the int range instead of wrapping to the other end.
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(2000, 1500, 3500)]
    public void Adding_saturates_at_the_largest_and_smallest_amounts(int stored, int amount, int expected)
    {
        var (store, _) = GameStatics.Fresh();
        // Memory is 0 after Fresh, so the expected sums can only come from the stored amount. In
        // the first case plain int addition would wrap to int.MinValue + 89.
        store.SetInt(PrefKeys.Currency, stored);
        Keuangan.AddCurrency(amount);
        Assert.Equal(expected, Keuangan.currency);
        Assert.Equal(expected, store.GetInt(PrefKeys.Currency));
    }

    /// <summary>
    /// Deducting int.MinValue from 0 gives one more than int.MaxValue, and that amount cannot be
    /// negated as an int, so the sum needs a wider type or a check. In the last case -1 -
    /// int.MaxValue lands exactly on int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(100, 300, -200)]
    [InlineData(int.MinValue + 5, 100, int.MinValue)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    [InlineData(-1, int.MaxValue, int.MinValue)]
    public void Deducting_saturates_too(int inMemory, int amount, int expected)
    {
        var (store, _) = GameStatics.Fresh();
        Keuangan.currency = inMemory;
        Keuangan.DeductCurrency(amount);
        Assert.Equal(expected, Keuangan.currency);
        Assert.Equal(expected, store.GetInt(PrefKeys.Currency));
    }

    [Fact]
    public void A_stored_amount_is_loaded_even_when_it_is_zero()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetInt(PrefKeys.Currency, 0);
        // A value that is neither the stored 0 nor the starting 4000, so the result shows which
        // source was used.
        Keuangan.currency = 777;
        Keuangan.LoadCurrency();
        Assert.Equal(0, Keuangan.currency); // present, so never replaced by the starting amount
    }

    [Fact]
    public void A_currency_key_of_another_kind_keeps_the_amount_in_memory()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetFloat(PrefKeys.Currency, 9f);
        Keuangan.currency = 250;
        Keuangan.LoadCurrency();
        Assert.Equal(250, Keuangan.currency); // the key exists, so no reset; no integer there, so the fallback
    }

    [Fact]
    public void Adding_rereads_the_store_so_a_stale_amount_in_memory_is_not_lost()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetInt(PrefKeys.Currency, 3000);
        Keuangan.currency = 2000;
        // 3000 from the store plus 1500 is 4500; building on memory would give 3500 and lose 1000.
        Keuangan.AddCurrency(1500);
        Assert.Equal(4500, Keuangan.currency);
        Assert.Equal(4500, store.GetInt(PrefKeys.Currency));
    }

    [Fact]
    public void Adding_with_no_stored_amount_builds_on_the_amount_in_memory()
    {
        var (store, _) = GameStatics.Fresh();
        Keuangan.currency = 100;
        // With no key the base is the 100 in memory, not the starting amount, so a first load is
        // not implied by adding.
        Keuangan.AddCurrency(50);
        Assert.Equal(150, store.GetInt(PrefKeys.Currency));
    }

    [Fact]
    public void Deducting_works_on_the_amount_in_memory_and_may_go_below_zero()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetInt(PrefKeys.Currency, 9000); // stored directly, not yet loaded
        Keuangan.currency = 300;
        // Unlike AddCurrency, this does not reread the store: 300 - 500 = -200 replaces the stored
        // 9000. Amounts written straight to the store must be loaded before a deduction.
        Keuangan.DeductCurrency(500);
        Assert.Equal(-200, Keuangan.currency);
        Assert.Equal(-200, store.GetInt(PrefKeys.Currency));
    }

    [Fact]
    public void Clear_data_leaves_only_the_starting_amount_and_logs_it()
    {
        var (store, lines) = GameStatics.Fresh();
        store.SetInt(PrefKeys.FirstRun, 3);
        store.SetInt(PrefKeys.Car(3), 3);
        store.SetString(PrefKeys.Setir, ControlModes.Tilt);
        store.SetString(PrefKeys.Origin, "Lima");
        store.SetFloat(PrefKeys.CamberFL(1), 2f);
        store.SetInt(PrefKeys.Currency, 12345);
        Keuangan.currency = 12345;

        Keuangan.ClearData();

        Assert.Equal(4000, Keuangan.currency);
        // The exact key list shows that everything was deleted and that the starting amount was
        // written after the deletion.
        Assert.Equal([PrefKeys.Currency], store.Keys);
        Assert.Equal(4000, store.GetInt(PrefKeys.Currency));
        Assert.Equal(["Uang Di reset"], lines);
        Assert.Equal(ControlModes.Setir, ControlModes.Resolve(store.GetString(PrefKeys.Setir)));
    }

    [Fact]
    public void Delete_all_then_the_next_load_stores_the_starting_amount_alone()
    {
        var (store, _) = GameStatics.Fresh();
        store.SetInt(PrefKeys.Currency, 50);
        store.SetInt(PrefKeys.Livery(2), 4);
        Keuangan.LoadCurrency();
        store.DeleteAll();
        // Memory still holds 50 from the first load, but the absent key decides: the starting
        // amount replaces it.
        Keuangan.LoadCurrency();
        Assert.Equal(4000, Keuangan.currency);
        Assert.Equal([PrefKeys.Currency], store.Keys);
    }

    [Fact]
    public void The_wallet_survives_a_restart_through_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-wallet-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            // The using block disposes the first runtime before a second one opens the same file.
            using (var runtime = new Engine.Runtime(new Engine.RuntimeOptions { LogToConsole = false, PreferencesPath = path }))
            {
                GamePrefs.Bind(runtime);
                Keuangan.LoadCurrency();
                Keuangan.AddCurrency(1500);
                runtime.RunFrame(1f / 60f);
            }
            // Clears the static amount, which outlives the runtime, so that 4000 + 1500 = 5500 can
            // only come from the file.
            Keuangan.currency = 0;
            using (var runtime = new Engine.Runtime(new Engine.RuntimeOptions { LogToConsole = false, PreferencesPath = path }))
            {
                GamePrefs.Bind(runtime);
                Keuangan.LoadCurrency();
                Assert.Equal(5500, Keuangan.currency);
            }
        }
        finally
        {
            // Binds the game to an in-memory store again, so later tests do not use the store of a
            // disposed runtime. It runs even when an assertion fails.
            GameStatics.Fresh();
            dir.Delete(true);
        }
    }
}
