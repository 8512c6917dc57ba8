using Longhaul.Engine;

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

    /// <summary>At most this many frames behind the loading screen step the new ground to rest (two do it).</summary>
    public const int SettleSteps = 4;

    /// <summary>Milliseconds a frame behind the loading screen spends on bodies still to be built or removed.</summary>
    public const double SettleBudgetMilliseconds = 6;

    /// <summary>
    /// Builds and removes the bodies a tile change left pending a few per frame, then lets the new ground come to
    /// rest in the broad phase a step a frame (steps that leave every body as it was), so that the first step after
    /// the loading screen finds nothing left to do at once.
    /// </summary>
    private System.Collections.IEnumerator SettlePhysics()
    {
        while (!Runtime.Physics.SyncPending(SettleBudgetMilliseconds))
        {
            yield return null;
        }
        for (var step = 0; step < SettleSteps && Runtime.Physics.SettleStaticBodies(); step++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Brings to life, behind the loading screen, what a tile would otherwise switch on over the seconds after it
    /// shows (its far collision and building solids), with the bodies built as they come: no step after the screen
    /// clears has a mesh to build.
    /// </summary>
    private System.Collections.IEnumerator FinishStaging(string tileScene)
    {
        if (Runtime.Scenes.Get(tileScene) is not { } scene)
        {
            yield break;
        }
        var stages = scene.Roots.SelectMany(r => r.GetComponentsInChildren<StagedActivation>()).ToList();
        foreach (var staging in stages)
        {
            while (staging.Remaining > 0)
            {
                var slice = Runtime.Budget.Begin(SettleBudgetMilliseconds);
                while (slice.Left && staging.ActivateNext())
                {
                    Runtime.Physics.SyncPending(SettleBudgetMilliseconds);
                    slice.Take();
                }
                yield return null;
            }
        }
    }

    // Leaving the trip in the middle of a hold (the scene replaced) must not leave the next scene frozen, nor its
    // queries blind to bodies still pending.
    protected override void OnDisable()
    {
        ResumeGameClock();
        Runtime.Physics.SpreadingPending = false;
    }
}
