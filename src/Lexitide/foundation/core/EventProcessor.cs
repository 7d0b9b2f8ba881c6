using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>
/// Hands actions from other threads to the main thread: queued under a lock, run once per frame
/// in the order they came.
/// </summary>
public sealed class EventProcessor : Component
{
    readonly object m_queueLock = new();
    List<Action>? m_queuedEvents;
    List<Action>? m_executingEvents;

    public void Init()
    {
        lock (m_queueLock)
        {
            m_queuedEvents = new List<Action>();
            m_executingEvents = new List<Action>();
        }
    }

    public void QueueEvent(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (m_queueLock)
        {
            if (m_queuedEvents is null)
            {
                Log.Warning("[EventProcessor] QueueEvent before Init: the action is dropped");
                return;
            }
            m_queuedEvents.Add(action);
        }
    }

    protected internal override void Update()
    {
        List<Action>? executing;
        lock (m_queueLock)
        {
            executing = m_executingEvents;
            if (executing is null || m_queuedEvents is null) return;
            executing.AddRange(m_queuedEvents);
            m_queuedEvents.Clear();
        }
        // An action that fails ends this frame's run (the engine logs it); the rest run next frame.
        while (executing.Count > 0)
        {
            var next = executing[0];
            executing.RemoveAt(0);
            next();
        }
    }
}
