namespace Nestward.Platform.Core;

/// <summary>
/// The one instance of a component class that the game registers class-wide. An instance that
/// was destroyed, or that belongs to an engine other than the running one (a run that has
/// ended in the same process, as tests make many), counts as none, so a new run never talks
/// to the objects of an old one.
/// </summary>
public sealed class EngineSingleton<T> where T : Component
{
    private T? instance;

    /// <summary>The live instance of the running engine, or null.</summary>
    public T? Value
    {
        get
        {
            if (instance != null && (instance.IsDestroyed || instance.Engine != Engine.CurrentOrNull)) instance = null;
            return instance;
        }
        set => instance = value;
    }

    /// <summary>Whether <paramref name="c"/> is the registered instance (live or not).</summary>
    public bool Is(T c) => ReferenceEquals(instance, c);

    /// <summary>Forgets <paramref name="c"/> if it is the registered instance.</summary>
    public void Release(T c)
    {
        if (ReferenceEquals(instance, c)) instance = null;
    }
}
