/*
 * Runs coroutines for behaviours and defines the objects they yield to say how long to wait. Start
 * runs a body at once up to its first wait; after that RunFrame resumes those that Ready lets
 * through, and RunEndOfFrame resumes those queued for the end of the frame. Advance does the
 * stepping in all three cases and turns each yielded value into the wait fields of the Routine,
 * which Ready reads later. Stopping only sets a flag, and the two run methods remove flagged
 * routines once their loops are over.
 */
using System.Collections;

namespace Bastionfall.Engine;

/// <summary>Something a coroutine can wait on; it resumes once <see cref="keepWaiting"/> is false.</summary>
public interface IWait
{
    bool keepWaiting { get; }
}

/// <summary>Waits for game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    /// <summary>
    /// Only the length is kept; Advance works out the deadline at the yield, so one instance can be
    /// yielded repeatedly.
    /// </summary>
    public readonly float seconds;
    public WaitSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public readonly float seconds;
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame instance = new();
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil : IWait
{
    readonly Func<bool> m_Condition;
    public WaitUntil(Func<bool> condition) => m_Condition = condition;
    public bool keepWaiting => !m_Condition();
}

/// <summary>A running coroutine.</summary>
public sealed class Routine
{
    internal Behaviour owner;
    /// <summary>
    /// The innermost enumerator is on top; those beneath it wait until it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal int resumeFrame;
    /// <summary>
    /// Negative infinity means no timed wait, since any clock reading passes it.
    /// </summary>
    internal float resumeTime = float.NegativeInfinity;
    internal bool realTime;
    internal IWait wait;
    internal bool endOfFrame;
    internal bool finished;

    public bool isRunning => !finished;
}

/// <summary>Runs coroutines: after the frame steps, and at the end of the frame for end-of-frame waits.</summary>
internal sealed class RoutineScheduler
{
    readonly World m_World;
    readonly List<Routine> m_Routines = new();
    List<Routine> m_EndOfFrame = new();
    List<Routine> m_Processing = new();

    public RoutineScheduler(World world) => m_World = world;

    public int count => m_Routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (body is null)
            throw new ArgumentNullException(nameof(body));
        if (!owner.m_Object.m_ActiveInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because '{owner.name}' is inactive.");
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        // Listed before its first step, so a StopAll called from inside the body finds it too.
        m_Routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        // Only flagged, as the list may be in the middle of a loop. A body that stops itself still
        // runs on to its next yield.
        if (r is not null)
            r.finished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in m_Routines)
        {
            if (ReferenceEquals(r.owner, owner))
                r.finished = true;
        }
    }

    /// <summary>Coroutines stop when their object leaves the hierarchy's active part.</summary>
    public void StopTree(List<Component> components)
    {
        if (m_Routines.Count == 0)
            return;
        foreach (var r in m_Routines)
        {
            if (r.finished)
                continue;
            foreach (var c in components)
            {
                if (ReferenceEquals(r.owner, c))
                {
                    r.finished = true;
                    break;
                }
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (those started this frame wait for the next).</summary>
    public void RunFrame()
    {
        // Routines started during the loop are appended beyond this count, so they are not visited
        // in this pass.
        var n = m_Routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = m_Routines[i];
            if (r.finished || r.endOfFrame || !Ready(r))
                continue;
            Advance(r);
        }
        m_Routines.RemoveAll(static r => r.finished);
    }

    public void RunEndOfFrame()
    {
        if (m_EndOfFrame.Count == 0)
            return;
        // Routines that wait for the end of frame again resume at the next one.
        (m_EndOfFrame, m_Processing) = (m_Processing, m_EndOfFrame);
        foreach (var r in m_Processing)
        {
            // Cleared before advancing, because the step may set it again by yielding another
            // end-of-frame wait. Left set, it would make RunFrame skip the routine.
            r.endOfFrame = false;
            if (!r.finished)
                Advance(r);
        }
        m_Processing.Clear();
        m_Routines.RemoveAll(static r => r.finished);
    }

    bool Ready(Routine r)
    {
        var t = m_World.time;
        // Holds even a zero-second wait until the next frame.
        if (t.frameCount < r.resumeFrame)
            return false;
        if (r.realTime ? t.unscaledTime < r.resumeTime : t.time < r.resumeTime)
            return false;
        if (r.wait is not null)
        {
            // Asked only after the frame and time checks pass, so a condition is not run earlier
            // than needed.
            if (r.wait.keepWaiting)
                return false;
            r.wait = null;
        }
        return true;
    }

    void Advance(Routine r)
    {
        var t = m_World.time;
        // Drops the previous wait. A deadline left from the real-time clock would otherwise be
        // compared with game time.
        r.resumeTime = float.NegativeInfinity;
        r.realTime = false;
        while (true)
        {
            if (r.finished || r.stack.Count == 0)
            {
                r.finished = true;
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, r.owner);
                // An exception ends the whole routine, including the outer enumerators still on
                // the stack.
                r.finished = true;
                return;
            }
            if (!moved)
            {
                // The enclosing enumerator carries on in this same frame; when none is left, the
                // next pass marks the routine finished.
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.resumeFrame = t.frameCount + 1;
                    return;
                case WaitSeconds w:
                    r.resumeFrame = t.frameCount + 1;
                    // Yielding 0.5 seconds at time 10 in frame 600 gives frame 601 and time 10.5,
                    // and both must be reached.
                    r.resumeTime = t.time + w.seconds;
                    return;
                case WaitRealSeconds w:
                    r.resumeFrame = t.frameCount + 1;
                    r.resumeTime = t.unscaledTime + w.seconds;
                    r.realTime = true;
                    return;
                case WaitEndOfFrame:
                    r.endOfFrame = true;
                    m_EndOfFrame.Add(r);
                    return;
                case IWait w:
                    r.resumeFrame = t.frameCount + 1;
                    // A wait that is already over is not stored, yet the routine still resumes no
                    // sooner than the next frame.
                    if (w.keepWaiting)
                        r.wait = w;
                    return;
                case IEnumerator nested:
                    // Its first step runs right away, without losing a frame.
                    r.stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as null does. A yielded Routine lands here
                    // too, being neither an IWait nor an IEnumerator.
                    r.resumeFrame = t.frameCount + 1;
                    return;
            }
        }
    }
}
