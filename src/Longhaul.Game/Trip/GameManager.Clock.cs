namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    // The pace game time had before a hold paused it; null while it runs.
    private float? pausedTimeScale;

    /// <summary>
    /// Stops game time while the vehicle is held for a tile: the trip's seconds count driving, not building, so a
    /// headless run and a window run of the same trip agree however fast each machine builds the tile.
    /// </summary>
    private void PauseGameClock()
    {
        pausedTimeScale ??= Runtime.Clock.TimeScale;
        Runtime.Clock.TimeScale = 0;
    }

    /// <summary>Lets game time run again at the pace it had before the pause.</summary>
    private void ResumeGameClock()
    {
        if (pausedTimeScale is { } scale)
        {
            Runtime.Clock.TimeScale = scale;
            pausedTimeScale = null;
        }
    }

    // Leaving the trip in the middle of a hold (the scene replaced) must not leave the next scene frozen.
    protected override void OnDisable() => ResumeGameClock();
}
