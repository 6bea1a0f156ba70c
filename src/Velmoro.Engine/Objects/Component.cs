using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Timing;

namespace Velmoro.Engine.Objects;

/// <summary>
/// Game code attached to an object. Subclasses override only the hooks they need; the engine
/// calls, for every object of a scene: <see cref="OnCreate"/> when it is made, then
/// <see cref="OnSceneStart"/> once every object of the batch exists; each frame, after the input
/// snapshot, <see cref="OnPhysicsTick"/> before every physics step with the contact entries
/// (<see cref="OnTriggerEntry"/>, <see cref="OnCollisionEntry"/>) after the step, then
/// <see cref="OnFrame"/> in creation order. Objects made during play get OnCreate at once and
/// OnSceneStart before their first tick. A copy of a pooled template that is destroyed gets
/// <see cref="OnReturnToPool"/>; when it is handed out again it is created and started once more.
/// </summary>
// GetType() on any component keeps its public methods through trimming: the hook table reads them
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public GameRuntime Runtime => Object.Runtime;
    public GameTime Time => Object.Runtime.Time;

    /// <summary>A disabled component gets no ticks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Runtime.Physics.Touched();
        }
    }
    bool enabled = true;

    public bool IsActiveAndEnabled => Enabled && !Object.IsDestroyed && Object.ActiveInHierarchy;

    internal bool Created;
    internal bool Started;
    internal bool EnabledAsBuilt;

    public virtual void OnCreate() { }
    public virtual void OnSceneStart() { }
    public virtual void OnFrame() { }
    public virtual void OnPhysicsTick() { }
    public virtual void OnTriggerEntry(Collider2D other) { }
    public virtual void OnCollisionEntry(Collision2D contact) { }

    /// <summary>
    /// A destroyed copy of a pooled template goes back to its pool, or a scene loaded over itself
    /// (the time challenge's retry) is put back instead of built again: put back every field play
    /// changed, as the builder left it, so the next life starts like a new copy (the engine
    /// restores the object's transform, name, tag, active and enabled flags). A template is pooled,
    /// and a scene put back, only if every component on it implements this.
    /// </summary>
    public virtual void OnReturnToPool() { }

    public void StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void InvokeRepeating(Action action, float first, float period) => Runtime.Routines.Repeat(this, action, first, period);

    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public SceneObject? Find(string name) => Runtime.Find(name);
    public SceneObject Instantiate(Template template, Vector3 position) => Runtime.Instantiate(template, position);
    public void Destroy(SceneObject obj) => Runtime.Destroy(obj);
    public void Destroy(SceneObject obj, float seconds) => Runtime.Destroy(obj, seconds);
}
