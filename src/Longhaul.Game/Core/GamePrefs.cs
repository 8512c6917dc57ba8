using Longhaul.Engine;
using Longhaul.Engine.Storage;

namespace Longhaul.Game;

/// <summary>
/// The preference store and log of the running game, for the static holders (the wallet) and any code
/// without a component at hand. The host binds it once at start-up; tests bind a store of their own.
/// </summary>
public static class GamePrefs
{
    private static PreferenceStore? store;

    /// <summary>The bound store; using it before <see cref="Bind(Runtime)"/> is a wiring fault.</summary>
    public static PreferenceStore Store =>
        store ?? throw new InvalidOperationException("No preference store is bound: call GamePrefs.Bind at start-up.");

    /// <summary>Where the game's own log lines go; null writes nothing.</summary>
    public static Log? Log { get; private set; }

    /// <summary>True once a store is bound.</summary>
    public static bool IsBound => store is not null;

    /// <summary>Binds the store and log of a runtime.</summary>
    public static void Bind(Runtime runtime) => Bind(runtime.Prefs, runtime.Log);

    /// <summary>Binds a store and a log.</summary>
    public static void Bind(PreferenceStore prefs, Log? log = null)
    {
        store = prefs;
        Log = log;
    }

    /// <summary>Get int: the stored integer, or 0.</summary>
    public static int GetInt(string key) => Store.GetInt(key);

    /// <summary>Get int with a fallback for an absent key.</summary>
    public static int GetInt(string key, int fallback) => Store.GetInt(key, fallback);

    /// <summary>Get float: the stored float, or 0.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key);

    /// <summary>Get string: the stored string, or the empty string.</summary>
    public static string GetString(string key) => Store.GetString(key);

    /// <summary>Set int.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Set float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Set string.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Has key: a value of any kind is stored.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Delete key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Delete all.</summary>
    public static void DeleteAll() => Store.DeleteAll();
}
