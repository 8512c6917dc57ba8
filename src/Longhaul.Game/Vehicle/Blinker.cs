using System.Collections;
using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>Makes a screen label blink: shown and hidden in turn, <see cref="waktu"/> seconds each.</summary>
public sealed class Blinker : Component
{
    /// <summary>The label to blink.</summary>
    public SceneObject? flashing_Label;

    /// <summary>Seconds per blink phase.</summary>
    public float waktu = 0.5f;

    private readonly List<Sequence> timers = new();

    /// <summary>Flips the shown state of the label.</summary>
    public void FlashLabel() => flashing_Label?.SetActive(!flashing_Label.ActiveSelf);

    /// <summary>Starts a repeating timer that flips the label at once and then every <see cref="waktu"/> seconds.</summary>
    public void activeBlinker() => timers.Add(StartSequence(Repeat()));

    /// <summary>Stops every running timer and leaves the label shown.</summary>
    public void disableBlinker()
    {
        foreach (var timer in timers)
        {
            StopSequence(timer);
        }
        timers.Clear();
        flashing_Label?.SetActive(true);
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
            FlashLabel();
            // A phase of zero or less would flip the label every frame; one frame is the shortest phase.
            yield return waktu > 0 ? Wait.Seconds(waktu) : Wait.NextFrame;
        }
    }
}
