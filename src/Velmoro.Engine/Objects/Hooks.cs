using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

/// <summary>
/// Which hooks a component type overrides, found once per type, so ticks visit only those. The
/// public methods it looks at are kept by the trimmer for every component type (see the
/// annotation on <see cref="Component"/>), so a trimmed or AOT build sees the same overrides.
/// </summary>
internal static class HookTable
{
    const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods;

    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    // no GetOrAdd(type, Find): the trimmer cannot follow the annotation through a delegate
    public static Hooks For([DynamicallyAccessedMembers(Looked)] Type type)
    {
        if (cache.TryGetValue(type, out var hooks)) return hooks;
        return cache.GetOrAdd(type, Find(type));
    }

    static Hooks Find([DynamicallyAccessedMembers(Looked)] Type t)
    {
        var h = Hooks.None;
        if (Overrides(t, nameof(Component.OnFrame))) h |= Hooks.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsTick))) h |= Hooks.PhysicsTick;
        if (Overrides(t, nameof(Component.OnTriggerEntry)) || Overrides(t, nameof(Component.OnCollisionEntry))) h |= Hooks.Contacts;
        if (Overrides(t, nameof(Component.OnReturnToPool))) h |= Hooks.PoolReturn;
        return h;
    }

    static bool Overrides([DynamicallyAccessedMembers(Looked)] Type t, string method)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
