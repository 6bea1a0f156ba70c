using Velmoro.Engine.SystemServices;

namespace Velmoro.Engine.Objects;

/// <summary>
/// The pools of pooled templates: which copies may wait in one, taking a waiting copy out, and
/// putting destroyed copies back as their template made them (see <see cref="Template"/>).
/// </summary>
internal sealed class ObjectPools(Log log)
{
    readonly List<SceneObject> returning = new();
    readonly HashSet<Template> holding = new();

    /// <summary>A copy waiting in the template's pool, if it has one; it is still marked destroyed.</summary>
    public SceneObject? Take(Template template) =>
        template.Pooled && template.Pool.Count > 0 ? template.Pool.Pop() : null;

    /// <summary>A copy just built: of a template whose copies can be put back, it is noted as built.</summary>
    public void Adopt(Template template, SceneObject obj)
    {
        if (!template.Pooled || !(template.Reusable ??= CanReturnToPool(template, obj))) return;
        obj.PooledFrom = template;
        obj.RememberAsBuilt();
    }

    /// <summary>A copy can wait in a pool only if every component on it can be put back as built.</summary>
    bool CanReturnToPool(Template template, SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((HookTable.For(comps[i].GetType()) & Hooks.PoolReturn) != 0) continue;
            log.Info($"template {template.Name}: {comps[i].GetType().Name} cannot be put back as built; its copies are made afresh");
            return false;
        }
        for (int i = 0; i < obj.Children.Count; i++)
            if (!CanReturnToPool(template, obj.Children[i])) return false;
        return true;
    }

    /// <summary>
    /// During the sweep of the destroyed: a copy that play left as built goes back once the lists
    /// are clean. A scene load passes false: the old scene's copies go with it.
    /// </summary>
    public void Collect(SceneObject obj, bool keep)
    {
        if (obj.PooledFrom != null && !obj.KeptAcrossLoads && keep && obj.ShapedAsBuilt()) returning.Add(obj);
    }

    /// <summary>After the sweep: the collected copies are put back as built and wait in their pools.</summary>
    public void PutBack()
    {
        for (int i = 0; i < returning.Count; i++)
        {
            var o = returning[i];
            o.RestoreAsBuilt();
            o.PooledFrom!.Pool.Push(o);
            holding.Add(o.PooledFrom);
        }
        returning.Clear();
    }

    /// <summary>
    /// A scene load: the copies waiting were built for the old scene (their builder found its
    /// objects), so a template used again in the new one builds afresh.
    /// </summary>
    public void EmptyAll()
    {
        foreach (var t in holding) t.Pool.Clear();
        holding.Clear();
    }
}
