using Nestward.Platform.Input;

namespace Nestward.Platform.Core;

/// <summary>
/// The component engine: owns the objects, the clocks, the routines, the scenes and the
/// subsystems, and runs one frame in a fixed order:
/// <list type="number">
/// <item>poll input;</item>
/// <item>physics steps while the scaled-time accumulator holds a fixed step (at most
/// <see cref="Time.MaxPhysicsStepsPerFrame"/>): physics-step hooks, then each system's
/// simulation (forces, world step, contact and trigger hooks), then routines waiting for the step;</item>
/// <item>frame updates;</item>
/// <item>routines waiting for a frame or for seconds;</item>
/// <item>animators;</item>
/// <item>late frame updates;</item>
/// <item>drawing, then deferred destroys, then requested scene loads.</item>
/// </list>
/// Components added during a frame join the hook lists at the next merge point (before each
/// phase), never while a list is walked; their Start runs at the next start point.
/// </summary>
public sealed class Engine
{
    /// <summary>
    /// The engine running on this thread: each engine runs on the thread that made it, so engines
    /// on other threads (parallel tests, the audit's workers) are never seen from here.
    /// </summary>
    [ThreadStatic] private static Engine? current;

    private readonly List<EngineSystem> systems = new();
    /// <summary>The game's one-per-run components, each under its <see cref="EngineSingleton{T}"/>.</summary>
    private readonly Dictionary<object, Component> singletons = new();
    private readonly List<SceneObject?> objects = new();
    private bool objectHoles;
    private readonly HookList physicsHooks = new();
    private readonly HookList updateHooks = new();
    private readonly HookList lateHooks = new();
    private readonly HookList backgroundHooks = new();
    private readonly List<Component> pendingAdds = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneObject> subtreeScratch = new();
    private long objectSequence;
    private long componentSequence;
    private double accumulator;
    private double scaledTime;
    private double unscaledTime;

    public Engine()
    {
        Time = new Time();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        current = this;
    }

    internal Component? SingletonOf(object key) => singletons.TryGetValue(key, out var c) ? c : null;

    internal void SetSingleton(object key, Component? c)
    {
        if (c == null) singletons.Remove(key);
        else singletons[key] = c;
    }

    /// <summary>The engine that runs now on this thread; set by its constructor and by every frame it runs.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static Engine? CurrentOrNull => current;
    public void MakeCurrent() => current = this;

    public Time Time { get; }
    /// <summary>
    /// Every random choice of the game draws from here; reseeded from the scene's name at each
    /// load that replaces the scenes (see <see cref="SeededRandom"/>).
    /// </summary>
    public SeededRandom Random { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public IObjectFactory? Factory { get; set; }
    public EngineSettings Settings { get; set; } = new();
    public Screen Screen { get; } = new();
    /// <summary>Platform services registered by the host.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Set by <see cref="Quit"/>; the frame driver closes the window.</summary>
    public bool QuitRequested { get; private set; }
    public bool InBackground { get; private set; }

    internal long NextObjectSequence() => ++objectSequence;
    internal long NextComponentSequence() => ++componentSequence;

    // ---- systems -----------------------------------------------------------------------------
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}; the host must add it");

    // ---- the frame ---------------------------------------------------------------------------
    /// <summary>Runs one frame of the given real (unscaled) length in seconds.</summary>
    public void RunFrame(float frameSeconds)
    {
        if (frameSeconds < 0 || float.IsNaN(frameSeconds)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        current = this;
        var t = Time;
        t.FrameCount++;
        t.UnscaledFrameDelta = frameSeconds;
        t.FrameDelta = t.WorldHeld ? 0f : frameSeconds * t.TimeScale;
        unscaledTime += frameSeconds;
        scaledTime += t.FrameDelta;
        t.UnscaledTime = (float)unscaledTime;
        t.ScaledTime = (float)scaledTime;

        // 1. input
        if (InputSource != null) { Input.BeginFrame(); InputSource.Poll(Input); }
        for (int i = 0; i < systems.Count; i++) systems[i].PollInput();

        // 2. physics steps
        MergePending();
        RunStarts();
        accumulator += t.FrameDelta;
        int steps = 0;
        double fixedDt = t.FixedDeltaTime;
        while (accumulator + 1e-9 >= fixedDt && steps < t.MaxPhysicsStepsPerFrame && t.TimeScale > 0 && !t.WorldHeld)
        {
            t.PhysicsStepCount++;
            t.FixedTime = (float)(t.PhysicsStepCount * fixedDt);
            t.InPhysicsStep = true;
            try
            {
                MergePending();
                RunStarts();
                RunHooks(physicsHooks, HookMask.PhysicsStep);
                for (int i = 0; i < systems.Count; i++) systems[i].PhysicsSimulate(t.FixedDeltaTime);
                Routines.ResumeAfterPhysicsStep();
            }
            finally { t.InPhysicsStep = false; }
            accumulator -= fixedDt;
            steps++;
        }
        // A frame too long for the step budget drops its backlog instead of spiralling.
        if (steps == t.MaxPhysicsStepsPerFrame && accumulator >= fixedDt) accumulator = 0;

        // 3. frame updates
        MergePending();
        RunStarts();
        RunHooks(updateHooks, HookMask.FrameUpdate);
        // 4. routines
        Routines.ResumeAtFramePoint();
        // 5. animators
        for (int i = 0; i < systems.Count; i++) systems[i].AdvanceAnimation();
        // 6. late updates
        MergePending();
        RunHooks(lateHooks, HookMask.LateFrameUpdate);
        for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate();
        // 7. draw, then structural changes of the frame
        for (int i = 0; i < systems.Count; i++) systems[i].Draw();
        EndOfFrame();
    }

    private static void RunHooks(HookList list, HookMask hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.IsDestroyed || !c.Started || !c.IsActiveAndEnabled) continue;
            switch (hook)
            {
                case HookMask.PhysicsStep: c.PhysicsStep(); break;
                case HookMask.FrameUpdate: c.FrameUpdate(); break;
                case HookMask.LateFrameUpdate: c.LateFrameUpdate(); break;
            }
        }
    }

    private void MergePending()
    {
        if (pendingAdds.Count == 0) return;
        physicsHooks.Compact(); updateHooks.Compact(); lateHooks.Compact(); backgroundHooks.Compact();
        for (int i = 0; i < pendingAdds.Count; i++)
        {
            var c = pendingAdds[i];
            if (c.IsDestroyed) continue;
            if ((c.Hooks & HookMask.PhysicsStep) != 0) physicsHooks.Insert(c);
            if ((c.Hooks & HookMask.FrameUpdate) != 0) updateHooks.Insert(c);
            if ((c.Hooks & HookMask.LateFrameUpdate) != 0) lateHooks.Insert(c);
            if ((c.Hooks & HookMask.Background) != 0) backgroundHooks.Insert(c);
        }
        pendingAdds.Clear();
    }

    /// <summary>Runs Start of every woken, active and enabled component that has not started.</summary>
    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try
            {
                if (!c.ContractChecked) CheckContract(c);
                c.Start();
            }
            catch (Exception e) when (e is not Content.ContentException) { throw Failed(c, "start", e); }
        }
        int w = 0;
        for (int r = 0; r < startQueue.Count; r++)
        {
            var c = startQueue[r];
            if (c.Started || c.IsDestroyed) c.InStartQueue = false;
            else startQueue[w++] = c;
        }
        startQueue.RemoveRange(w, startQueue.Count - w);
    }

    /// <summary>A component made by code (not by a scene, whose builder checks it) that lacks what it declares it needs fails here, by name.</summary>
    private static void CheckContract(Component c)
    {
        c.ContractChecked = true;
        var contract = ComponentContract.Of(c.GetType());
        if (!contract.IsEmpty && contract.Problem(c) is { } why)
            throw new InvalidOperationException($"{c.Object.Path}: {c.GetType().Name} {why}");
    }

    private void EndOfFrame()
    {
        ProcessDestroys();
        Scenes.ProcessRequests();
        if (objectHoles)
        {
            objects.RemoveAll(o => o == null);
            for (int i = 0; i < objects.Count; i++) objects[i]!.EngineSlot = i;
            objectHoles = false;
        }
    }

    /// <summary>
    /// A component that cannot start in its scene is the scene's mistake far more often than the
    /// code's: it is reported as that scene, object and component in one line, like bad content,
    /// with the original exception kept for the log.
    /// </summary>
    private Content.ContentException Failed(Component c, string phase, Exception e)
    {
        var scene = c.Object.Scene?.Name;
        string file = scene == null ? "(no scene)"
            : Factory is Content.ContentDatabase db && db.HasScene(scene) ? db.SceneDisplayName(scene) : $"scene '{scene}'";
        // Components often name their own path already; say it once.
        var path = c.Object.Path;
        var message = e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message;
        return new Content.ContentException(file, 0, $"{path}: {c.GetType().Name} failed to {phase}: {message}", e);
    }

    // ---- objects and components --------------------------------------------------------------
    internal void Register(SceneObject obj)
    {
        obj.EngineSlot = objects.Count;
        objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        pendingAdds.Add(c);
        if (c.Object.ActiveInHierarchy) WakeComponent(c);
    }

    private void WakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Wake(); }
            catch (Exception e) when (e is not Content.ContentException) { throw Failed(c, "wake", e); }
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.EnabledSelf && !c.LiveEnabled)
        {
            c.LiveEnabled = true;
            c.OnEnabled();
        }
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            startQueue.Add(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count && obj.ActiveInHierarchy; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed) WakeComponent(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.LiveEnabled) { c.LiveEnabled = false; c.OnDisabled(); }
        }
        Routines.StopAllOfObject(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Object.ActiveInHierarchy) return;
        if (b.Enabled) WakeComponent(b);
        else if (b.LiveEnabled) { b.LiveEnabled = false; b.OnDisabled(); }
    }

    internal void NotifyLayerChanged(SceneObject obj)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].OnLayerChanged(obj);
    }

    /// <summary>
    /// Ends a build: objects of the tree stop being under construction and wake, parents first,
    /// each component's Wake then OnEnabled, in the order they were added.
    /// </summary>
    public void FinishBuild(SceneObject root)
    {
        ClearBuilding(root);
        root.RefreshActive();
    }

    private static void ClearBuilding(SceneObject obj)
    {
        obj.Building = false;
        for (int i = 0; i < obj.Transform.ChildCount; i++) ClearBuilding(obj.Transform.GetChild(i).Object);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.LiveEnabled) { c.LiveEnabled = false; c.OnDisabled(); }
        Routines.StopAll(c);
        if (c.Awoken) c.OnDestroyed();
        c.EndSubscriptions();
        c.IsDestroyed = true;
        Unhook(c);
        c.Object.RemoveComponentNow(c);
    }

    /// <summary>Destroys the object and its descendants now: disable hooks, then destroy hooks.</summary>
    internal void DestroyNow(SceneObject root) => DestroyNow(root, leaveScene: true);

    /// <summary>
    /// Destroys one tree. Each object knows its slot in the engine's list, so destroying n
    /// objects costs n, not n²; a scene that unloads all its roots at once clears its root
    /// list itself rather than removing them one by one (<paramref name="leaveScene"/> false).
    /// </summary>
    internal void DestroyNow(SceneObject root, bool leaveScene)
    {
        if (root.IsDestroyed) return;
        subtreeScratch.Clear();
        CollectSubtree(root, subtreeScratch);
        var subtree = subtreeScratch.ToArray();
        subtreeScratch.Clear(); // a scratch list: left filled, it would keep the last tree destroyed alive
        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
                if (c.LiveEnabled) { c.LiveEnabled = false; c.OnDisabled(); }
            Routines.StopAllOfObject(o);
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                if (c.Awoken) c.OnDestroyed();
                c.EndSubscriptions();
                c.IsDestroyed = true;
                Unhook(c);
            }
        }
        var parent = root.Transform.Parent;
        if (parent != null) root.Transform.SetParentRaw(null);
        if (leaveScene) root.Scene.RemoveRoot(root);
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
            int idx = o.EngineSlot;
            if (idx >= 0 && idx < objects.Count && ReferenceEquals(objects[idx], o)) { objects[idx] = null; objectHoles = true; }
        }
    }

    private void Unhook(Component c)
    {
        if ((c.Hooks & HookMask.PhysicsStep) != 0) physicsHooks.Remove(c);
        if ((c.Hooks & HookMask.FrameUpdate) != 0) updateHooks.Remove(c);
        if ((c.Hooks & HookMask.LateFrameUpdate) != 0) lateHooks.Remove(c);
        if ((c.Hooks & HookMask.Background) != 0) backgroundHooks.Remove(c);
        // A destroyed component left in pendingAdds is skipped when they merge.
    }

    private static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectSubtree(o.Transform.GetChild(i).Object, into);
    }

    // ---- finding -----------------------------------------------------------------------------
    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && !o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>The first component of type T on any active object (inactive too when asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>Every live object in creation order (for inspection and tools).</summary>
    public IEnumerable<SceneObject> AllObjects => objects.Where(o => o != null && !o.IsDestroyed)!;

    // ---- instantiation -----------------------------------------------------------------------
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        RequireFactory().InstantiateTemplate(this, template.Name, parent);

    public SceneObject Instantiate(string templateName, Transform? parent = null) =>
        RequireFactory().InstantiateTemplate(this, templateName, parent);

    /// <summary>Copies a live object with its descendants and their configured fields.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        RequireFactory().Clone(this, original, parent);

    private IObjectFactory RequireFactory() => Factory ?? throw new InvalidOperationException("the engine has no content factory");

    /// <summary>Marks a root object (and its tree) to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj) => Scenes.Keep(obj);

    /// <summary>
    /// Destroys every object, those kept across scenes included, running their disable and
    /// destroy hooks: the end of a run, so that class-wide registrations are released.
    /// </summary>
    public void Shutdown()
    {
        current = this;
        Scenes.UnloadEverything();
        objects.Clear();
        objectHoles = false;
        for (int i = 0; i < systems.Count; i++) systems[i].OnShutdown();
    }

    // ---- application -------------------------------------------------------------------------
    public void Quit()
    {
        Log.Info("Application quit called");
        QuitRequested = true;
    }

    /// <summary>The application went to the background or came back: every component hears it.</summary>
    public void SetBackground(bool inBackground)
    {
        if (InBackground == inBackground) return;
        InBackground = inBackground;
        MergePending();
        int n = backgroundHooks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = backgroundHooks[i];
            if (c != null && c.Awoken && !c.IsDestroyed) c.OnApplicationBackground(inBackground);
        }
    }

    // ---- scenes (used by the scene manager) -------------------------------------------------
    internal void BeginSceneRun(string sceneName)
    {
        Time.LevelLoadTime = Time.TimeSinceStart;
        Time.LevelLoadStep = Time.PhysicsStepCount;
        for (int i = 0; i < systems.Count; i++) systems[i].OnSceneRunBegins();
        Random.Reseed(SeededRandom.SeedFrom(sceneName));
    }
    internal void NotifySceneUnloading(Scene s) { for (int i = 0; i < systems.Count; i++) systems[i].OnSceneUnloading(s); }
    internal void NotifySceneLoaded(Scene s) { for (int i = 0; i < systems.Count; i++) systems[i].OnSceneLoaded(s); }
    internal IObjectFactory FactoryForScenes => RequireFactory();
}
