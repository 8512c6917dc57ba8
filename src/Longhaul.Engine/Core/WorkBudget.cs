using System.Diagnostics;

namespace Longhaul.Engine;

/// <summary>
/// How much spread-out work (scene builds and unloads, bodies built behind a loading screen) one frame may do. In the
/// window a budget is wall-clock time, which keeps frames smooth. Counted, a budget is a fixed number of work items
/// per millisecond of it, so a run without a window does the same work in the same frames however busy the machine
/// is, and what the simulation sees (when collision or traffic joins, say) never depends on the machine's load.
/// </summary>
public sealed class WorkBudget
{
    /// <summary>Budgets count work items instead of measuring time (headless runs).</summary>
    public bool Counted { get; set; }

    /// <summary>Work items a counted budget allows per millisecond of it (at least one item per slice).</summary>
    public int ItemsPerMillisecond { get; set; } = 4;

    /// <summary>A slice of <paramref name="milliseconds"/> (infinity for no bound) starting now.</summary>
    public Slice Begin(double milliseconds) => new(milliseconds, Counted
        ? double.IsPositiveInfinity(milliseconds) ? int.MaxValue : (int)Math.Clamp(Math.Ceiling(milliseconds * ItemsPerMillisecond), 1, int.MaxValue)
        : -1);

    /// <summary>One frame's share of work, used up item by item.</summary>
    public struct Slice
    {
        private readonly long start;
        private readonly double milliseconds;
        private readonly int items;
        private int used;

        internal Slice(double milliseconds, int items)
        {
            start = Stopwatch.GetTimestamp();
            this.milliseconds = milliseconds;
            this.items = items;
        }

        /// <summary>True for a slice with no bound (work that must finish in this frame).</summary>
        public readonly bool Unbounded => double.IsPositiveInfinity(milliseconds);

        /// <summary>Work items done in this slice so far.</summary>
        public readonly int Used => used;

        /// <summary>True while the slice has room for more work.</summary>
        public readonly bool Left => items >= 0 ? used < items : Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds;

        /// <summary>Counts one item done; true while the slice has room for more.</summary>
        public bool Take()
        {
            used++;
            return Left;
        }
    }
}
