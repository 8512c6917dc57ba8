using System.Globalization;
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

    private double lastCall = double.NegativeInfinity;
    private bool fuelAsked, cardOpen;
    private object? reason;
    private double reasonSince;

    // What holds a vehicle that stands with its pedal down and nothing in its feelers.
    private static readonly object Pressing = new();

    /// <summary>Set when the rescue was called; the pilot plans its route again once the vehicle has been moved.</summary>
    public bool RescueCalled { get; set; }

    /// <summary>
    /// What to do now: the vehicle has stood for <paramref name="standingFor"/> seconds for the same reason (the same
    /// thing in its feelers, or nothing there with the pedal down, see <see cref="Standing"/>), asking for
    /// <paramref name="accel"/> throttle, held by the pilot's own plan (a stop, the ferry) or not, with
    /// <paramref name="ahead"/> in its feelers; <paramref name="sinceCall"/> seconds after it last called for help.
    /// </summary>
    public static RescueAction Decide(double standingFor, float accel, bool holding, SceneObject? ahead, bool tankEmpty, double sinceCall)
    {
        if (tankEmpty)
        {
            return RescueAction.UnlimitedFuel;
        }
        if (holding)
        {
            return RescueAction.None;
        }
        if (ahead is { Tag: CarAIController.RedLightTag } && standingFor >= RedLightSeconds)
        {
            return RescueAction.PassLight;
        }
        return ahead is null && accel >= 0.5f && standingFor >= StuckSeconds && sinceCall >= RescueAgain ? RescueAction.Rescue : RescueAction.None;
    }

    /// <summary>
    /// Seconds at <paramref name="now"/> that the vehicle has stood (<paramref name="standing"/>) for one reason: the
    /// same object in its feelers, or nothing there with the pedal down. A new reason starts the count again: a car
    /// that waited a minute in front of it and then went is no reason to call the rescue the moment it has gone, and
    /// a light does not count as out of order for the time spent in the queue before it. The pilot's own holds (a
    /// stop, the ferry) and driving count nothing.
    /// </summary>
    public double Standing(double now, bool standing, bool holding, SceneObject? ahead, float accel)
    {
        var why = !standing || holding ? null : ahead ?? (accel >= 0.5f ? Pressing : null);
        if (!ReferenceEquals(why, reason))
        {
            reason = why;
            reasonSince = now;
        }
        return why is null ? 0 : now - reasonSince;
    }

    /// <summary>One frame of the trip; acts on <see cref="Decide"/> and returns the line to log, or null.</summary>
    public string? Look(GameManager game, AutoWatch watch, TrafficCaution caution, PilotCommand last, bool holding)
    {
        var runtime = game.Runtime;
        CloseCardOnceItPaid(runtime);
        var now = runtime.Clock.GameTime;
        var tankEmpty = game.fuelSystem is { IsEmpty: true } && !fuelAsked;
        var standingFor = Standing(now, watch.StoodFor > 0, holding, caution.Ahead, last.Accel);
        switch (Decide(standingFor, last.Accel, holding, caution.Ahead, tankEmpty, now - lastCall))
        {
            case RescueAction.UnlimitedFuel:
                fuelAsked = cardOpen = true;
                game.TombolUnlimitedBBM();
                return $"The tank is empty {AutoWatch.Place(game.player!.Transform.Position)}; the autopilot takes unlimited fuel.";
            case RescueAction.Rescue:
                lastCall = now;
                cardOpen = RescueCalled = true;
                game.TombolTeleport();
                return string.Create(CultureInfo.InvariantCulture,
                    $"The autopilot has pressed on for {standingFor:F0} s without moving {AutoWatch.Place(game.player!.Transform.Position)} with nothing in its way; it calls the rescue.");
            case RescueAction.PassLight:
                caution.Ignore(caution.Ahead!);
                return string.Create(CultureInfo.InvariantCulture,
                    $"The red light ahead {AutoWatch.Place(caution.Ahead!.Transform.Position)} has not changed for {standingFor:F0} s; the autopilot takes it for out of order and goes on with care.");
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
