using System.Collections;

namespace Longhaul.Engine;

/// <summary>A running timed sequence: an iterator whose steps wait for frames, seconds, the end of the frame or a condition.</summary>
public sealed class Sequence : IWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long YieldFrame;
    internal double ResumeAt;

    // True while the runner's list holds the sequence (it is let go of at the end of a phase after it finished).
    internal bool Listed;

    internal Sequence(Component owner) => Owner = owner;

    /// <summary>The component the sequence was started on.</summary>
    public Component Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal SequenceRunner? Runner { get; set; }

    /// <summary>Stops the sequence; it runs no further step.</summary>
    public void Stop()
    {
        IsFinished = true;
        Stack.Clear();
    }

    bool IWait.KeepWaiting => !IsFinished;
}

/// <summary>Something a sequence can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWait
{
    /// <summary>True while the sequence must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits a sequence can yield.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame (same as yielding null).</summary>
    public static readonly object NextFrame = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after a number of seconds of game time.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume once a condition holds (checked once per frame).</summary>
    public static IWait Until(Func<bool> condition) => new ConditionWait(condition, true);

    /// <summary>Resume once a condition stops holding (checked once per frame).</summary>
    public static IWait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class NextFrameWait;

    internal sealed class EndOfFrameWait;

    internal sealed class SecondsWait(float seconds)
    {
        public float Seconds { get; } = seconds;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : IWait
    {
        public bool KeepWaiting => condition() != until;
    }
}

/// <summary>Runs the timed sequences of every component, in the frame-loop phases the runtime gives it.</summary>
internal sealed class SequenceRunner
{
    private readonly Runtime runtime;
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> endOfFrame = new();
    private readonly List<Sequence> batch = new();

    public SequenceRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Sequence Start(Component owner, IEnumerator routine, Sequence? reuse)
    {
        Sequence seq;
        if (reuse is { IsFinished: true, Listed: false } && reuse.Owner == owner && reuse.Runner == this)
        {
            seq = reuse;
            seq.Stack.Clear();
            seq.Waiting = null;
            seq.YieldFrame = 0;
            seq.ResumeAt = 0;
            seq.IsFinished = false;
        }
        else
        {
            seq = new Sequence(owner) { Runner = this };
        }
        if (!owner.Owner.IsLive)
        {
            runtime.Log.Warning($"Sequence not started: '{owner.Owner.Name}' is inactive.");
            seq.IsFinished = true;
            return seq;
        }
        seq.Stack.Push(routine);
        running.Add(seq);
        seq.Listed = true;
        Advance(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        foreach (var seq in running)
        {
            if (seq.Owner == owner)
            {
                seq.Stop();
            }
        }
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var seq in running)
        {
            if (seq.Owner.Owner == obj)
            {
                seq.Stop();
            }
        }
    }

    /// <summary>Resumes sequences waiting for the next frame, for seconds or for a condition.</summary>
    public void RunFrame()
    {
        batch.Clear();
        batch.AddRange(running);
        var frame = runtime.Clock.FrameCount;
        foreach (var seq in batch)
        {
            if (seq.IsFinished || seq.Waiting is Wait.EndOfFrameWait || seq.YieldFrame >= frame)
            {
                continue;
            }
            switch (seq.Waiting)
            {
                case Wait.SecondsWait when runtime.Clock.GameTime < seq.ResumeAt:
                    continue;
                case IWait wait when wait.KeepWaiting:
                    continue;
            }
            Advance(seq);
        }
        running.RemoveAll(LetGo);
        batch.Clear();
    }

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var seq in running)
        {
            if (!seq.IsFinished && seq.Waiting is Wait.EndOfFrameWait)
            {
                endOfFrame.Add(seq);
            }
        }
        foreach (var seq in endOfFrame)
        {
            Advance(seq);
        }
        endOfFrame.Clear();
        running.RemoveAll(LetGo);
    }

    private static readonly Predicate<Sequence> LetGo = static s =>
    {
        if (!s.IsFinished)
        {
            return false;
        }
        s.Listed = false;
        return true;
    };

    private void Advance(Sequence seq)
    {
        while (!seq.IsFinished)
        {
            if (seq.Stack.Count == 0)
            {
                seq.IsFinished = true;
                return;
            }
            var top = seq.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Sequence on '{seq.Owner.Owner.Name}' ({seq.Owner.GetType().Name}) failed: {ex}");
                seq.Stop();
                return;
            }
            if (seq.IsFinished)
            {
                return;
            }
            if (!moved)
            {
                seq.Stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                // A nested iterator runs inline, as part of this sequence.
                seq.Stack.Push(nested);
                continue;
            }
            seq.Waiting = current;
            seq.YieldFrame = runtime.Clock.FrameCount;
            if (current is Wait.SecondsWait s)
            {
                seq.ResumeAt = runtime.Clock.GameTime + s.Seconds;
            }
            return;
        }
    }
}
