/*
 * Calls its callbacks with one shared argument, scene listeners before code subscribers. Removing
 * a subscriber during Invoke only blanks its entry, which keeps the indexes of running loops
 * valid; the outermost Invoke then drops the blanks.
 */
namespace Nestward.Platform.Core;

/// <summary>A callback list whose callbacks take one argument; the same rules as <see cref="CallbackList"/>.</summary>
public sealed class CallbackList<T>
{
    private readonly List<Action<T>?> subscribers = new();
    private readonly List<Action<T>> sceneListeners = new();
    private int invoking;
    private bool removedWhileInvoking;

    public int Count => sceneListeners.Count + subscribers.Count(s => s != null);

    public void Add(Action<T> callback) => subscribers.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Remove(Action<T> callback)
    {
        // Finds the newest matching subscription: with A, B, A, removing A leaves A, B.
        int i = subscribers.LastIndexOf(callback);
        if (i < 0) return;
        if (invoking > 0) { subscribers[i] = null; removedWhileInvoking = true; }
        else subscribers.RemoveAt(i);
    }

    public void RemoveAll() { if (invoking > 0) { for (int i = 0; i < subscribers.Count; i++) subscribers[i] = null; removedWhileInvoking = true; } else subscribers.Clear(); }

    internal void AddSceneListener(Action<T> listener) => sceneListeners.Add(listener);
    internal void ClearSceneListeners() => sceneListeners.Clear();
    public int SceneListenerCount => sceneListeners.Count;

    public void Invoke(T argument)
    {
        invoking++;
        try
        {
            int n = sceneListeners.Count;
            for (int i = 0; i < n; i++) sceneListeners[i](argument);
            n = subscribers.Count;
            for (int i = 0; i < n; i++) subscribers[i]?.Invoke(argument);
        }
        finally
        {
            // A callback may call Invoke again, taking the depth 1, 2, 1, 0; only the return to 0
            // compacts, when no loop still walks the list. This also runs when a callback throws,
            // which skips those after it.
            if (--invoking == 0 && removedWhileInvoking)
            {
                subscribers.RemoveAll(s => s == null);
                removedWhileInvoking = false;
            }
        }
    }
}
