namespace Tarnhollow.Engine;

/// <summary>
/// The live objects of the world, their components' lifecycle, end-of-frame destruction and scenes loaded by name.
/// A scene is a builder registered under its name that creates the scene's objects in code.
/// </summary>
public sealed class SceneTree
{
    readonly World world;
    readonly List<GameObject> roots = [];
    readonly List<Component> live = [];
    // Only components that have per-frame work are visited each frame; most (pictures, texts) have none.
    readonly List<Component> updating = [];
    readonly List<Component> lateUpdating = [];
    // Sized past what a frame destroys in play, so a destruction grows nothing.
    readonly List<GameObject> doomedObjects = new(64);
    readonly List<Component> doomedComponents = new(64);
    readonly Dictionary<string, Action<World>> builders = [];
    // Lists of the components under an object whose callbacks are running. A callback may change the tree again
    // (waking may destroy objects), so each use takes a list of its own and hands it back after.
    readonly Stack<List<Component>> spareLists = new();
    string? pendingScene;

    internal SceneTree(World world) => this.world = world;

    public IReadOnlyList<GameObject> Roots => roots;

    internal List<GameObject> RootList => roots;

    /// <summary>The name of the scene loaded last, or an empty text before any.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's builder has run, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    public GameObject Create(string name, GameObject? parent = null)
    {
        var obj = new GameObject(world, name);
        if (parent == null) roots.Add(obj);
        else obj.SetParentRawOnCreate(parent);
        return obj;
    }

    public void Register(string sceneName, Action<World> build) => builders[sceneName] = build;

    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Loads a scene: at the end of the current frame when called during one, at once between frames.</summary>
    public void Load(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
        {
            world.Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        if (world.InFrame) pendingScene = sceneName;
        else LoadNow(sceneName);
    }

    /// <summary>Keeps a root object (and everything under it) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        doomedObjects.Add(obj);
        if (!world.InFrame) FlushDestroyed();
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        doomedComponents.Add(component);
        if (!world.InFrame) FlushDestroyed();
    }

    /// <summary>The first active object with this name, searching the whole tree depth-first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
            if (FindIn(root, name) is { } found) return found;
        return null;
    }

    static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.ChildList)
            if (FindIn(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Every live, enabled component of type T on an active object.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in live)
            if (c is T t && c.IsActiveAndEnabled) into.Add(t);
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal void OnComponentAdded(Component c)
    {
        live.Add(c);
        var calls = FrameCalls.Of(c.GetType());
        if ((calls & FrameCalls.Kind.Update) != 0) updating.Add(c);
        if ((calls & FrameCalls.Kind.LateUpdate) != 0) lateUpdating.Add(c);
        if (!c.GameObject.ActiveInHierarchy) return;
        Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake());
        }
        if (c.Enabled && !c.IsDestroyed && !c.GameObject.destroyPending) Guard(c, static x => x.OnEnable());
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        var components = ComponentsUnder(obj);
        foreach (var c in components)
        {
            if (!c.GameObject.ActiveInHierarchy && active) continue;
            if (!active && !ActiveUpTo(c.GameObject, obj)) continue;
            if (active) Wake(c);
            else
            {
                world.Routines.StopAll(c);
                if (c.awoken && c.Enabled) Guard(c, static x => x.OnDisable());
            }
        }
        HandBack(components);
    }

    List<Component> ComponentsUnder(GameObject obj)
    {
        var list = spareLists.Count > 0 ? spareLists.Pop() : [];
        obj.GetComponentsInChildren(list);
        return list;
    }

    void HandBack(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    // An object under the changed one that was switched off itself was already inactive: it had its OnDisable then.
    static bool ActiveUpTo(GameObject from, GameObject changed)
    {
        for (var o = from; o != changed; o = o.Parent!)
            if (!o.ActiveSelf) return false;
        return true;
    }

    internal void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (!c.IsActiveAndEnabled || c.GameObject.destroyPending) continue;
            if (!c.started)
            {
                c.started = true;
                Guard(c, static x => x.Start());
                if (!c.IsActiveAndEnabled) continue;
            }
            Guard(c, static x => x.Update());
        }
    }

    internal void RunLateUpdates()
    {
        var count = lateUpdating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateUpdating[i];
            if (c.started && c.IsActiveAndEnabled && !c.GameObject.destroyPending) Guard(c, static x => x.LateUpdate());
        }
    }

    // An error in one component's callback is logged and the frame goes on. A callback made from outside a frame
    // (a test, a scene built between frames) runs with its own world current, as one inside a frame does.
    void Guard(Component c, Action<Component> call)
    {
        if (World.current == world)
        {
            Call(c, call);
            return;
        }
        using var scope = world.Enter();
        Call(c, call);
    }

    void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { world.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}"); }
    }

    internal void EndOfFrame()
    {
        FlushDestroyed();
        if (pendingScene is { } next)
        {
            pendingScene = null;
            LoadNow(next);
        }
    }

    void FlushDestroyed()
    {
        while (doomedObjects.Count > 0 || doomedComponents.Count > 0)
        {
            if (doomedComponents.Count > 0)
            {
                var c = doomedComponents[^1];
                doomedComponents.RemoveAt(doomedComponents.Count - 1);
                if (c.IsDestroyed) continue;
                if (c.awoken && c.IsActiveAndEnabled) Guard(c, static x => x.OnDisable());
                Retire(c);
                c.GameObject.RemoveComponentRaw(c);
                continue;
            }
            var obj = doomedObjects[^1];
            doomedObjects.RemoveAt(doomedObjects.Count - 1);
            if (obj.IsDestroyed) continue;
            DestroyNow(obj);
        }
    }

    void DestroyNow(GameObject obj)
    {
        var wasActive = obj.ActiveInHierarchy;
        var components = ComponentsUnder(obj);
        foreach (var c in components)
        {
            if (wasActive && c.awoken && c.Enabled && c.GameObject.ActiveInHierarchy) Guard(c, static x => x.OnDisable());
        }
        MarkDestroyed(obj);
        foreach (var c in components) Retire(c);
        HandBack(components);
        if (obj.Parent != null) obj.DetachFromParentRaw();
        else roots.Remove(obj);
    }

    static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.ChildList) MarkDestroyed(child);
    }

    void Retire(Component c)
    {
        world.Routines.StopAll(c);
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        live.Remove(c);
        updating.Remove(c);
        lateUpdating.Remove(c);
    }

    void LoadNow(string sceneName)
    {
        foreach (var root in roots.ToArray())
            if (!root.Persistent) Destroy(root);
        FlushDestroyed();
        ActiveSceneName = sceneName;
        using var scope = world.Enter();
        builders[sceneName](world);
        SceneLoaded?.Invoke(sceneName);
    }

    internal void DestroyAll()
    {
        foreach (var root in roots.ToArray()) Destroy(root);
        FlushDestroyed();
    }
}
