using System.Runtime.ExceptionServices;

namespace Bastionfall.Desktop;

/// <summary>
/// A thread of its own that runs one job at a time for the drawing thread: CPU-only work (writing
/// out triangles) that would otherwise wait for the drawing thread's driver calls. Starting and
/// waiting allocate nothing; a job's fault is thrown again by <see cref="Wait"/>.
/// </summary>
sealed class Helper : IDisposable
{
    readonly Thread m_Thread;
    readonly SemaphoreSlim m_Start = new(0);
    readonly ManualResetEventSlim m_Done = new(true);
    Action m_Job;
    ExceptionDispatchInfo m_Fault;
    volatile bool m_Stopping;

    public Helper(string name)
    {
        m_Thread = new Thread(Loop) { IsBackground = true, Name = name };
        m_Thread.Start();
    }

    /// <summary>Starts <paramref name="job"/> (a delegate kept by the caller, so nothing is allocated); the previous job must have been waited for.</summary>
    public void Start(Action job)
    {
        if (!m_Done.IsSet)
            throw new InvalidOperationException("The helper is still busy with its last job.");
        m_Job = job;
        m_Fault = null;
        m_Done.Reset();
        m_Start.Release();
    }

    /// <summary>Waits for the job started last, if any, and throws what it threw.</summary>
    public void Wait()
    {
        m_Done.Wait();
        var fault = m_Fault;
        m_Fault = null;
        fault?.Throw();
    }

    void Loop()
    {
        while (true)
        {
            m_Start.Wait();
            if (m_Stopping)
                return;
            try
            {
                m_Job();
            }
            catch (Exception e)
            {
                m_Fault = ExceptionDispatchInfo.Capture(e);
            }
            m_Done.Set();
        }
    }

    public void Dispose()
    {
        if (m_Stopping)
            return;
        m_Done.Wait();
        m_Stopping = true;
        m_Start.Release();
        m_Thread.Join();
        m_Start.Dispose();
        m_Done.Dispose();
    }
}
