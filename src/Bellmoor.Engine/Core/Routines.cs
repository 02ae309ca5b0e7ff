using System.Collections;

namespace Bellmoor.Engine;

/// <summary>
/// What a routine yields to say how long it waits. Yielding null is the same as <see cref="Frame"/>.
/// Yielding another <see cref="IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="Routine"/> waits until that routine has finished.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame, after the frame steps.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resume once this many seconds of real time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    internal sealed class FrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds, bool realTime)
        {
            Duration = seconds;
            RealTime = realTime;
        }

        public float Duration { get; }
        public bool RealTime { get; }
    }
}

/// <summary>A running resumable routine, owned by the component that started it.</summary>
public sealed class Routine
{
    internal enum Phase { Frame, EndOfFrame, Timed, Other }

    private readonly Stack<IEnumerator> stack = new();
    private Routine? waitingOn;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal Phase WaitPhase { get; private set; }
    internal int ResumeFrame { get; private set; }
    internal double ResumeTime { get; private set; }
    internal bool ResumeOnRealTime { get; private set; }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal bool ReadyFor(Phase phase, int frame, bool inEndOfFrame, double gameTime, double realTime)
    {
        if (IsDone)
        {
            return false;
        }
        switch (WaitPhase)
        {
            case Phase.Frame:
                return phase == Phase.Frame && frame >= ResumeFrame;
            case Phase.Timed:
                return phase == Phase.Frame && (ResumeOnRealTime ? realTime : gameTime) >= ResumeTime;
            case Phase.EndOfFrame:
                return phase == Phase.EndOfFrame && frame >= ResumeFrame;
            default:
                return phase == Phase.Frame && (waitingOn == null || waitingOn.IsDone);
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(Scene scene)
    {
        while (!IsDone)
        {
            if (stack.Count == 0)
            {
                IsDone = true;
                return;
            }
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine: {Owner.GetType().Name} on {SafeName()} failed: {e}");
                Stop();
                return;
            }
            if (IsDone)
            {
                // It stopped itself while it ran (it switched its own object off, say).
                return;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            object? current = top.Current;
            switch (current)
            {
                case null:
                case Wait.FrameWait:
                    WaitPhase = Phase.Frame;
                    ResumeFrame = Time.frameCount + 1;
                    return;
                case Wait.EndOfFrameWait:
                    WaitPhase = Phase.EndOfFrame;
                    ResumeFrame = scene.InEndOfFrame ? Time.frameCount + 1 : Time.frameCount;
                    return;
                case Wait.SecondsWait s:
                    WaitPhase = Phase.Timed;
                    ResumeOnRealTime = s.RealTime;
                    ResumeTime = (s.RealTime ? Time.realtimeSinceStartup : Time.time) + s.Duration;
                    return;
                case Routine other:
                    WaitPhase = Phase.Other;
                    waitingOn = other;
                    if (other.IsDone)
                    {
                        continue;
                    }
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    WaitPhase = Phase.Frame;
                    ResumeFrame = Time.frameCount + 1;
                    return;
            }
        }
    }

    private string SafeName()
    {
        try
        {
            return Owner.name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }
}
