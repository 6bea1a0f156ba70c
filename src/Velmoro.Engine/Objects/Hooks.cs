using System.Collections.Concurrent;
using System.Reflection;

namespace Velmoro.Engine.Objects;

[Flags]
internal enum Hooks
{
    None = 0,
    Frame = 1,
    PhysicsTick = 2,
    Contacts = 4,
    PoolReturn = 8,
}

/// <summary>Which hooks a component type overrides, found once per type, so ticks visit only those.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks For(Type type) => cache.GetOrAdd(type, Find);

    static Hooks Find(Type t)
    {
        var h = Hooks.None;
        if (Overrides(t, nameof(Component.OnFrame))) h |= Hooks.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsTick))) h |= Hooks.PhysicsTick;
        if (Overrides(t, nameof(Component.OnTriggerEntry)) || Overrides(t, nameof(Component.OnCollisionEntry))) h |= Hooks.Contacts;
        if (Overrides(t, nameof(Component.OnReturnToPool))) h |= Hooks.PoolReturn;
        return h;
    }

    static bool Overrides(Type t, string method)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
