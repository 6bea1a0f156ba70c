namespace Velmoro.Engine.Rendering;

/// <summary>
/// Named drawing layers, back to front. The interface is drawn over the world, except over the
/// layer named <see cref="Overlay"/> and those after it: for a world object that flies onto the
/// interface, such as a coin landing on its counter.
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    public const string Overlay = "Overlay";
    readonly List<string> names = [Default];

    public IReadOnlyList<string> Names => names;

    /// <summary>Index of the first layer drawn over the interface; past the last layer when none is.</summary>
    public int OverlayIndex { get; private set; } = int.MaxValue;

    /// <summary>Sets the order, back to front; "Default" is kept even if not named.</summary>
    public void Define(params string[] backToFront)
    {
        names.Clear();
        names.AddRange(backToFront);
        if (!names.Contains(Default)) names.Insert(0, Default);
        int overlay = names.IndexOf(Overlay);
        OverlayIndex = overlay < 0 ? int.MaxValue : overlay;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (ReferenceEquals(names[i], name) || names[i] == name) return i;
        return 0;
    }
}
