namespace Nestward.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and an ordered
/// list of components. Created by scene loads and instantiation, or with <c>new</c> at run time
/// (it then joins the engine's active scene).
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    private string tag = Untagged;

    /// <summary>Creates an object in the current engine's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(Engine.Current, name, null) { }

    internal SceneObject(Engine engine, string name, Scene? scene, bool building = false)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Sequence = engine.NextObjectSequence();
        Building = building;
        Scene = scene ?? engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        engine.Register(this);
        activeInHierarchy = !building;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    /// <summary>Creation order; hooks of objects run in this order.</summary>
    internal long Sequence { get; }
    /// <summary>Where the engine's object list holds this object, for removal without a search.</summary>
    internal int EngineSlot { get; set; } = -1;
    /// <summary>True while a scene or template builds the object: components do not wake yet.</summary>
    internal bool Building { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0..31");
            if (layer == value) return;
            layer = value;
            Engine.NotifyLayerChanged(this);
        }
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in Transform.Children) c.Object.SetLayerRecursively(value);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;
    /// <summary>Every hook some component here overrides: a walk for a hook nobody takes is skipped.</summary>
    internal HookMask ComponentHooks { get; private set; }
    /// <summary>The components, in order, that take any contact or trigger hook (few objects have one).</summary>
    internal Component[] PhysicsReceivers = Array.Empty<Component>();
    internal int PhysicsReceiverCount;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null && parent.Object.Scene != Scene) MoveToScene(parent.Object.Scene);
        RefreshActive();
    }

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.MoveToScene(scene);
    }

    /// <summary>Recomputes active-in-hierarchy down the tree and raises enable/disable hooks.</summary>
    internal void RefreshActive()
    {
        if (IsDestroyed) return;
        bool parentActive = Transform.Parent?.Object.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive && !Building;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (now) Engine.OnObjectActivated(this);
            else Engine.OnObjectDeactivated(this);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RefreshActive();
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'");
        component.Attach(this);
        components.Add(component);
        ComponentHooks |= component.Hooks;
        if ((component.Hooks & HookMask.PhysicsHooks) != 0)
        {
            // A new array rather than a grown one: a walk in progress keeps the array it started with.
            if (PhysicsReceiverCount == PhysicsReceivers.Length) Array.Resize(ref PhysicsReceivers, Math.Max(1, 2 * PhysicsReceiverCount));
            PhysicsReceivers[PhysicsReceiverCount++] = component;
        }
        Engine.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentNow(Component component)
    {
        components.Remove(component);
        int at = Array.IndexOf(PhysicsReceivers, component, 0, PhysicsReceiverCount);
        if (at >= 0)
        {
            Array.Copy(PhysicsReceivers, at + 1, PhysicsReceivers, at, PhysicsReceiverCount - at - 1);
            PhysicsReceivers[--PhysicsReceiverCount] = null!;
        }
        var hooks = HookMask.None;
        for (int i = 0; i < components.Count; i++) hooks |= components[i].Hooks;
        ComponentHooks = hooks;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !Building) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object's and its descendants' components of type T, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !Building) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>The path from the scene root, "/Room/Lamp".</summary>
    public string Path => Transform.Parent == null ? "/" + Name : Transform.Parent.Object.Path + "/" + Name;

    public override string ToString() => Path;
}
