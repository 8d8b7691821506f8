using System.Collections;
using Tetherfall.Platform.Core;

/// <summary>Plain callbacks plus timed tasks that run one after another when the event is raised.</summary>
public sealed class TaskEvent
{
    private Action? m_Actions;
    private List<Func<object?>>? m_Tasks;

    public void AddListener(Action action) => m_Actions += action;

    public void RemoveListener(Action action) => m_Actions -= action;

    /// <summary>A task returns what a routine can wait on (another routine, a wait, a condition).</summary>
    public void AddListener(Func<object?>? task)
    {
        if (task is null)
        {
            return;
        }

        (m_Tasks ??= new List<Func<object?>>()).Add(task);
    }

    public void RemoveListener(Func<object?>? task)
    {
        if (task is not null)
        {
            m_Tasks?.Remove(task);
        }
    }

    public void Invoke(Behaviour? container)
    {
        m_Actions?.Invoke();
        if (m_Tasks is { Count: > 0 } && container is not null)
        {
            container.StartRoutine(RunTasks());
        }
    }

    // Tasks added while earlier ones run are included, since the count is read on every pass.
    private IEnumerator RunTasks()
    {
        for (var i = 0; m_Tasks is not null && i < m_Tasks.Count; i++)
        {
            yield return m_Tasks[i]();
        }
    }
}
