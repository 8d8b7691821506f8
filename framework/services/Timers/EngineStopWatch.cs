using Tetherfall.Platform.Core;

namespace Zandel.Framework.Timers;

/// <summary>A stopwatch over game time: it stands still while paused and while the time scale is 0.</summary>
public struct EngineStopWatch
{
    private float m_StartTime;
    private float m_ElapsedTime;
    private bool m_IsRunning;

    public readonly float ElapsedTime => m_IsRunning ? Time.GameTime - m_StartTime + m_ElapsedTime : m_ElapsedTime;

    public readonly bool IsRunning => m_IsRunning;

    public void Restart()
    {
        m_StartTime = Time.GameTime;
        m_ElapsedTime = 0f;
        m_IsRunning = true;
    }

    /// <summary>Runs on from the time already gathered.</summary>
    public void Resume()
    {
        if (!m_IsRunning)
        {
            m_StartTime = Time.GameTime;
            m_IsRunning = true;
        }
    }

    public void Pause()
    {
        if (m_IsRunning)
        {
            var now = Time.GameTime;
            m_ElapsedTime += now - m_StartTime;
            m_StartTime = now;
            m_IsRunning = false;
        }
    }
}
