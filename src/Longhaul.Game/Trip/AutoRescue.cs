using Longhaul.Engine;
using Longhaul.Engine.Services;
using Longhaul.Game.Traffic;

namespace Longhaul.Game.Trip;

/// <summary>What the autopilot does about a stand that goes on too long.</summary>
public enum RescueAction
{
    /// <summary>Keep waiting.</summary>
    None,

    /// <summary>The tank is empty: take the unlimited-fuel offer, as a player who ran dry would.</summary>
    UnlimitedFuel,

    /// <summary>Held by nothing it can see while it presses the pedal (high-centred, wedged): call the rescue.</summary>
    Rescue,

    /// <summary>A red light that never changes is out of order: go on past it with care.</summary>
    PassLight,
}

/// <summary>
/// The autopilot as a careful but not endless waiter. A queue or a red light is waited for; but a light that stays red
/// far longer than any light's cycle is taken for out of order and passed with care, a vehicle that cannot move
/// with nothing in its way calls the trip's rescue, and an empty tank takes the unlimited-fuel offer, each through
/// the buttons a player has. The reward cards these open are closed once they have paid.
/// </summary>
public sealed class AutoRescue
{
    /// <summary>Seconds of standing with the pedal down and nothing ahead after which the rescue is called.</summary>
    public const double StuckSeconds = 60;

    /// <summary>Seconds in front of one red light after which it counts as out of order (the longest red is 39 s).</summary>
    public const double RedLightSeconds = 120;

    /// <summary>Game seconds between two calls of the rescue (the first may take a while to pay).</summary>
    public const double RescueAgain = 90;

    private double lastCall = double.NegativeInfinity, lastHeld = double.NegativeInfinity;
    private bool fuelAsked, cardOpen;

    /// <summary>Set when the rescue was called; the pilot plans its route again once the vehicle has been moved.</summary>
    public bool RescueCalled { get; set; }

    /// <summary>
    /// What to do now: the vehicle has stood for <paramref name="stoodFor"/> seconds, asking for
    /// <paramref name="accel"/> throttle, held by the pilot's own plan (a stop, the ferry) or not, with
    /// <paramref name="ahead"/> in its feelers; <paramref name="sinceCall"/> seconds after it last called for help.
    /// </summary>
    public static RescueAction Decide(double stoodFor, float accel, bool holding, SceneObject? ahead, bool tankEmpty, double sinceCall)
    {
        if (tankEmpty)
        {
            return RescueAction.UnlimitedFuel;
        }
        if (holding)
        {
            return RescueAction.None;
        }
        if (ahead is { Tag: CarAIController.RedLightTag } && stoodFor >= RedLightSeconds)
        {
            return RescueAction.PassLight;
        }
        return ahead is null && accel >= 0.5f && stoodFor >= StuckSeconds && sinceCall >= RescueAgain ? RescueAction.Rescue : RescueAction.None;
    }

    /// <summary>One frame of the trip; acts on <see cref="Decide"/> and returns the line to log, or null.</summary>
    public string? Look(GameManager game, AutoWatch watch, TrafficCaution caution, PilotCommand last, bool holding)
    {
        var runtime = game.Runtime;
        CloseCardOnceItPaid(runtime);
        var now = runtime.Clock.GameTime;
        var tankEmpty = game.fuelSystem is { IsEmpty: true } && !fuelAsked;
        // Standing counts from the end of the pilot's own last hold (waiting for the ferry, at a stop).
        if (holding)
        {
            lastHeld = now;
        }
        switch (Decide(Math.Min(watch.StoodFor, now - lastHeld), last.Accel, holding, caution.Ahead, tankEmpty, now - lastCall))
        {
            case RescueAction.UnlimitedFuel:
                fuelAsked = cardOpen = true;
                game.TombolUnlimitedBBM();
                return $"The tank is empty {AutoWatch.Place(game.player!.Transform.Position)}; the autopilot takes unlimited fuel.";
            case RescueAction.Rescue:
                lastCall = now;
                cardOpen = RescueCalled = true;
                game.TombolTeleport();
                return $"The autopilot has not moved for {watch.StoodFor:F0} s {AutoWatch.Place(game.player!.Transform.Position)} with nothing in its way; it calls the rescue.";
            case RescueAction.PassLight:
                caution.Ignore(caution.Ahead!);
                return $"The red light ahead {AutoWatch.Place(caution.Ahead!.Transform.Position)} has not changed for {watch.StoodFor:F0} s; the autopilot takes it for out of order and goes on with care.";
            default:
                return null;
        }
    }

    // A reward card opened by the pilot is closed, like a player would, as soon as it has paid.
    private void CloseCardOnceItPaid(Runtime runtime)
    {
        if (!cardOpen || runtime.Objects.FindFirst<HouseAdOverlay>() is not { } card)
        {
            return;
        }
        if (card.IsShowing && card.Remaining <= 0)
        {
            card.Close();
            cardOpen = false;
        }
    }
}
