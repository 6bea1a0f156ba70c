using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Rendering;

/// <summary>Anything drawn in the world, ordered by sorting layer, then sorting order, then creation.</summary>
public abstract class Renderer2D : Component
{
    string sortingLayerName = SortingLayers.Default;
    internal int LayerIndex = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            if (sortingLayerName == value) return;
            sortingLayerName = value;
            LayerIndex = -1;
        }
    }

    public int SortingOrder { get; set; }

    string builtLayerName = SortingLayers.Default;
    int builtOrder;

    /// <summary>For a subclass that can go back to a pool: note the sorting as built (at creation).</summary>
    protected void RememberSorting()
    {
        builtLayerName = sortingLayerName;
        builtOrder = SortingOrder;
    }

    protected void RestoreSorting()
    {
        SortingLayerName = builtLayerName;
        SortingOrder = builtOrder;
    }

    internal abstract void Draw(RenderList list, Camera camera);
}
