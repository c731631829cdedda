namespace Nestward.Platform.Core;

/// <summary>
/// The one instance of a component class that the game registers class-wide. The facade keeps
/// nothing itself: the instance lives in the registry of the engine it belongs to, and the facade
/// answers for the engine running on the calling thread, so two engines in one process (tests,
/// the audit's workers) never see each other's. A destroyed instance counts as none.
/// </summary>
public sealed class EngineSingleton<T> where T : Component
{
    /// <summary>The live instance of the running engine, or null.</summary>
    public T? Value
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine == null) return null;
            var c = engine.SingletonOf(this) as T;
            if (c == null || !c.IsDestroyed) return c;
            engine.SetSingleton(this, null);
            return null;
        }
        set
        {
            var engine = value?.Engine ?? Engine.CurrentOrNull;
            engine?.SetSingleton(this, value);
        }
    }

    /// <summary>Whether <paramref name="c"/> is the registered instance of its engine (live or not).</summary>
    public bool Is(T c) => ReferenceEquals(c.Engine.SingletonOf(this), c);

    /// <summary>Forgets <paramref name="c"/> if it is the registered instance of its engine.</summary>
    public void Release(T c)
    {
        if (Is(c)) c.Engine.SetSingleton(this, null);
    }
}
