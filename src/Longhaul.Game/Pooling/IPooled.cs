namespace Vorn;

/// <summary>A component that wants to hear when its object is handed out by a pool or taken back.</summary>
public interface IPooled
{
    /// <summary>The object has just been handed out, placed and activated.</summary>
    void OnSpawn();

    /// <summary>The object is being taken back, before it is deactivated.</summary>
    void OnRecycle();
}
