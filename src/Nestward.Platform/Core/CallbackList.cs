namespace Nestward.Platform.Core;

/// <summary>
/// Callbacks invoked in order of subscription. Listeners configured in a scene run first, then
/// code subscribers. Adding or removing during an invocation is safe: a callback added then is
/// first called by the next invocation, one removed then is not called again.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action?> subscribers = new();
    private readonly List<Action> sceneListeners = new();
    private int invoking;
    private bool removedWhileInvoking;

    public int Count => sceneListeners.Count + subscribers.Count(s => s != null);

    public void Add(Action callback) => subscribers.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Remove(Action callback)
    {
        int i = subscribers.LastIndexOf(callback);
        if (i < 0) return;
        if (invoking > 0) { subscribers[i] = null; removedWhileInvoking = true; }
        else subscribers.RemoveAt(i);
    }

    public void RemoveAll() { if (invoking > 0) { for (int i = 0; i < subscribers.Count; i++) subscribers[i] = null; removedWhileInvoking = true; } else subscribers.Clear(); }

    internal void AddSceneListener(Action listener) => sceneListeners.Add(listener);
    internal void ClearSceneListeners() => sceneListeners.Clear();
    public int SceneListenerCount => sceneListeners.Count;

    public void Invoke()
    {
        invoking++;
        try
        {
            int n = sceneListeners.Count;
            for (int i = 0; i < n; i++) sceneListeners[i]();
            n = subscribers.Count;
            for (int i = 0; i < n; i++) subscribers[i]?.Invoke();
        }
        finally
        {
            if (--invoking == 0 && removedWhileInvoking)
            {
                subscribers.RemoveAll(s => s == null);
                removedWhileInvoking = false;
            }
        }
    }
}
