using System.Numerics;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Objects;

/// <summary>
/// The runtime's objects and the lists the frame walks, each in creation order: components with a
/// frame or physics tick, renderers, interface elements, cameras. It makes, finds and destroys
/// objects, queues creation and scene start as <see cref="Component"/> describes, and sweeps the
/// destroyed out of every list at the end of the frame.
/// </summary>
internal sealed class ObjectRegistry
{
    readonly GameRuntime runtime;
    readonly PhysicsWorld2D physics;
    readonly RoutineRunner routines;
    readonly ObjectPools pools;
    readonly List<SceneObject> objects = new();
    readonly List<Component> toCreate = new();
    readonly List<Component> toStart = new();
    readonly List<(SceneObject Object, int Generation, double At)> delayedDestroys = new();
    readonly List<Camera> cameras = new();
    // the active scene as its builder made it, objects in creation order and components in the
    // order added, while every component on it can be put back as built (see Component.OnReturnToPool)
    readonly List<SceneObject> builtObjects = new();
    readonly List<Component> builtComponents = new();
    int builtScene = -1;
    bool recording, recordSpoiled;
    long nextId;

    public ObjectRegistry(GameRuntime runtime, PhysicsWorld2D physics, RoutineRunner routines, Log log)
    {
        this.runtime = runtime;
        this.physics = physics;
        this.routines = routines;
        pools = new ObjectPools(log);
    }

    public readonly List<Component> FrameTicks = new();
    public readonly List<Component> PhysicsTicks = new();
    public readonly List<Renderer2D> Renderers = new();
    public readonly List<UiElement> InterfaceElements = new();

    public IReadOnlyList<SceneObject> All => objects;

    /// <summary>Something was destroyed since the last sweep.</summary>
    public bool AnyDestroyed { get; private set; }

    /// <summary>A scene or a template is being built: creation waits until it is whole.</summary>
    public bool Loading { get; set; }

    public SceneObject Create(string name, SceneObject? parent)
    {
        var obj = new SceneObject(runtime, name, nextId++);
        if (parent != null) obj.Parent = parent;
        objects.Add(obj);
        if (recording) builtObjects.Add(obj);
        return obj;
    }

    public void Added(Component c)
    {
        if (recording) builtComponents.Add(c);
        Enlist(c);
        if (c is Collider2D or Rigidbody2D) physics.Register(c);
        toCreate.Add(c);
        // outside a scene load, objects made during play are created at once
        if (!Loading) RunCreations();
    }

    /// <summary>Puts a component on the tick and drawing lists its hooks and kind call for.</summary>
    void Enlist(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        if ((hooks & Hooks.Frame) != 0) FrameTicks.Add(c);
        if ((hooks & Hooks.PhysicsTick) != 0) PhysicsTicks.Add(c);
        if (c is Renderer2D r) Renderers.Add(r);
        if (c is UiElement u) InterfaceElements.Add(u);
        if (c is Camera cam) cameras.Add(cam);
    }

    public void RunCreations()
    {
        for (int i = 0; i < toCreate.Count; i++)
        {
            var c = toCreate[i];
            if (c.Created) continue;
            c.Created = true;
            toStart.Add(c);
            c.OnCreate();
        }
        toCreate.Clear();
    }

    /// <summary>Scene start for everything created since the last call, in creation order.</summary>
    public void RunStarts()
    {
        if (toStart.Count == 0) return;
        // starting may create more objects; they start in the same pass
        for (int i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.Started || c.Object.IsDestroyed) continue;
            c.Started = true;
            c.OnSceneStart();
        }
        toStart.Clear();
    }

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        // a copy is the template's, not the scene's: a scene that makes one is built afresh each time
        recordSpoiled |= recording;
        if (pools.Take(template) is { } waiting) return Reuse(waiting, position);
        bool wasLoading = Loading;
        Loading = true;
        SceneObject obj;
        try
        {
            obj = template.Build(runtime);
            obj.Position = position;
        }
        finally { Loading = wasLoading; }
        pools.Adopt(template, obj);
        if (!Loading) RunCreations();
        return obj;
    }

    /// <summary>A pooled copy back to life, as put back on its return: created and started again before its first tick.</summary>
    SceneObject Reuse(SceneObject obj, Vector3 position)
    {
        Revive(obj);
        obj.Position = position;
        if (!Loading) RunCreations();
        return obj;
    }

    void Revive(SceneObject obj)
    {
        obj.IsDestroyed = false;
        obj.Generation++;
        objects.Add(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Enlist(c);
            // its bodies went with its last life
            if (c is Collider2D or Rigidbody2D) physics.Register(c);
            toCreate.Add(c);
        }
        for (int i = 0; i < obj.Children.Count; i++) Revive(obj.Children[i]);
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        AnyDestroyed = true;
        physics.Touched();
        for (int i = 0; i < obj.Children.Count; i++) Destroy(obj.Children[i]);
    }

    /// <summary>Destroys the object once game time reaches <paramref name="at"/>, unless it is gone or reused by then.</summary>
    public void DestroyAt(SceneObject obj, double at) => delayedDestroys.Add((obj, obj.Generation, at));

    public void RunDelayedDestroys(double now)
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, generation, at) = delayedDestroys[i];
            if (obj.IsDestroyed || obj.Generation != generation) { delayedDestroys.RemoveAt(i); continue; }
            if (now + 1e-6 >= at)
            {
                Destroy(obj);
                delayedDestroys.RemoveAt(i);
            }
        }
    }

    public static void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        Mark(root);
        static void Mark(SceneObject o)
        {
            o.KeptAcrossLoads = true;
            foreach (var c in o.Children) Mark(c);
        }
    }

    /// <summary>
    /// A scene load: every object not kept goes, with its delayed destroys and without a pool to wait
    /// in; with <paramref name="keepBodies"/> (the scene is put back next) their physics bodies wait on them.
    /// </summary>
    public void ClearScene(bool keepBodies = false)
    {
        foreach (var o in objects)
            if (!o.KeptAcrossLoads) Destroy(o);
        delayedDestroys.RemoveAll(static d => d.Object.IsDestroyed);
        // the old scene's pooled copies go with it, those in play and those waiting
        RemoveDestroyed(toPools: false, keepBodies);
        pools.EmptyAll();
    }

    /// <summary>A scene's builder starts: what it makes is noted, so that a load of the same scene can put it back.</summary>
    public void BeginBuild()
    {
        builtObjects.Clear();
        builtComponents.Clear();
        builtScene = -1;
        recording = true;
        recordSpoiled = false;
    }

    /// <summary>The builder is done (-1: it failed): its objects are noted as built, if every component on them can be put back.</summary>
    public void EndBuild(int scene)
    {
        recording = false;
        bool reusable = scene >= 0 && !recordSpoiled;
        for (int i = 0; i < builtComponents.Count && reusable; i++)
            reusable = (HookTable.For(builtComponents[i].GetType()) & Hooks.PoolReturn) != 0;
        if (!reusable)
        {
            builtObjects.Clear();
            builtComponents.Clear();
            return;
        }
        builtScene = scene;
        for (int i = 0; i < builtObjects.Count; i++) builtObjects[i].RememberAsBuilt(withChildren: false);
    }

    /// <summary>
    /// Whether loading <paramref name="scene"/> can put back what its builder made last time instead
    /// of building it again: it is the scene built last, and play kept the make-up of its objects.
    /// </summary>
    public bool CanPutBackScene(int scene)
    {
        if (scene != builtScene) return false;
        for (int i = 0; i < builtObjects.Count; i++)
        {
            var o = builtObjects[i];
            if (!o.KeptAcrossLoads && !o.PlacedAsBuilt()) return false;
        }
        return true;
    }

    /// <summary>
    /// After <see cref="ClearScene"/>: the scene's objects back as built and in play again, in the
    /// order the builder made them, to be created and started as a fresh build is. Those that went
    /// on to be kept across loads stay as they are.
    /// </summary>
    public void PutBackScene()
    {
        for (int i = 0; i < builtObjects.Count; i++)
        {
            var o = builtObjects[i];
            if (o.KeptAcrossLoads) continue;
            o.RestoreAsBuilt(withChildren: false);
            o.IsDestroyed = false;
            o.Generation++;
            objects.Add(o);
        }
        for (int i = 0; i < builtComponents.Count; i++)
        {
            var c = builtComponents[i];
            if (c.Object.KeptAcrossLoads) continue;
            Enlist(c);
            // its bodies went with the old scene
            if (c is Collider2D or Rigidbody2D) physics.Register(c);
            toCreate.Add(c);
        }
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>An interface element on an object of that name, hidden or not.</summary>
    public UiElement? FindUi(string name)
    {
        for (int i = InterfaceElements.Count - 1; i >= 0; i--)
        {
            var u = InterfaceElements[i];
            if (!u.Object.IsDestroyed && u.Object.Name == name) return u;
        }
        return null;
    }

    /// <summary>The first active camera on an object tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera()
    {
        Camera? any = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Object.Tag == "MainCamera") return c;
            any ??= c;
        }
        return any;
    }

    /// <summary>Sorting layers were redefined: every renderer looks its layer up again.</summary>
    public void ForgetLayers()
    {
        foreach (var r in Renderers) r.LayerIndex = -1;
    }

    /// <summary>The destroyed leave every list; pooled copies go back to their pools when <paramref name="toPools"/>.</summary>
    public void RemoveDestroyed(bool toPools = true, bool keepBodies = false)
    {
        AnyDestroyed = false;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed) continue;
            pools.Collect(o, toPools);
            // a child destroyed on its own leaves its parent; one destroyed with its parent stays with it
            if (o.Parent is { IsDestroyed: false } parent) parent.DetachChild(o);
        }
        physics.RemoveDestroyed(keepBodies);
        objects.RemoveAll(static o => o.IsDestroyed);
        FrameTicks.RemoveAll(static c => c.Object.IsDestroyed);
        PhysicsTicks.RemoveAll(static c => c.Object.IsDestroyed);
        Renderers.RemoveAll(static c => c.Object.IsDestroyed);
        InterfaceElements.RemoveAll(static c => c.Object.IsDestroyed);
        cameras.RemoveAll(static c => c.Object.IsDestroyed);
        toStart.RemoveAll(static c => c.Object.IsDestroyed);
        routines.RemoveDestroyed();
        pools.PutBack();
    }
}
