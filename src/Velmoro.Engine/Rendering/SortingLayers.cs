namespace Velmoro.Engine.Rendering;

/// <summary>Named drawing layers, back to front.</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    readonly List<string> names = [Default];

    public IReadOnlyList<string> Names => names;

    /// <summary>Sets the order, back to front; "Default" is kept even if not named.</summary>
    public void Define(params string[] backToFront)
    {
        names.Clear();
        names.AddRange(backToFront);
        if (!names.Contains(Default)) names.Insert(0, Default);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (ReferenceEquals(names[i], name) || names[i] == name) return i;
        return 0;
    }
}
