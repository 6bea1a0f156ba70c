using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Rendering;

/// <summary>
/// Step 6 of the frame: the scene into one reused render list. The world's renderers by sorting
/// layer, sorting order, then creation; the interface over the world except over the overlay
/// sprite layers (the flying coin); then overlay elements, such as advert cards, over everything.
/// </summary>
internal sealed class FrameDrawer
{
    readonly RenderList list = new();
    Renderer2D[] sortBuffer = new Renderer2D[64];

    public RenderList Draw(Camera? cam, List<Renderer2D> renderers, List<UiElement> elements, SortingLayers layers, ScreenInfo screen, ButtonFocus? focus = null)
    {
        // the focused button draws the hover look; its ring goes over everything of its pass
        var focused = focus?.Current;
        if (focus != null) focus.Drawn = focused;
        var ring = focused != null ? focus!.Ring : null;
        list.Clear();
        list.ScreenWidth = screen.Width;
        list.ScreenHeight = screen.Height;
        list.Background = cam?.BackgroundColor ?? Color32.Black;
        int n = 0;
        if (cam != null)
        {
            if (sortBuffer.Length < renderers.Count) sortBuffer = new Renderer2D[renderers.Count * 2];
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled) continue;
                if (r.LayerIndex < 0) r.LayerIndex = layers.IndexOf(r.SortingLayerName);
                sortBuffer[n++] = r;
            }
            SortForDrawing(sortBuffer, n);
        }
        int overlayLayer = layers.OverlayIndex, next = 0;
        for (; next < n && sortBuffer[next].LayerIndex < overlayLayer; next++) sortBuffer[next].Draw(list, cam!);
        for (int i = 0; i < elements.Count; i++)
        {
            var u = elements[i];
            if (!u.Overlay && u.IsActiveAndEnabled) u.Draw(list);
        }
        if (ring != null && !focused!.Overlay) ButtonFocus.DrawRing(list, ring, focused.Rect);
        for (; next < n; next++) sortBuffer[next].Draw(list, cam!);
        for (int i = 0; i < elements.Count; i++)
        {
            var u = elements[i];
            if (u.Overlay && u.IsActiveAndEnabled) u.Draw(list);
        }
        if (ring != null && focused!.Overlay) ButtonFocus.DrawRing(list, ring, focused.Rect);
        Array.Clear(sortBuffer, 0, n);
        return list;
    }

    // Insertion sort: the list is short and nearly sorted from frame to frame, and Array.Sort with
    // a comparer allocates a delegate on every call.
    static void SortForDrawing(Renderer2D[] items, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], x))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    static bool DrawsAfter(Renderer2D a, Renderer2D b)
    {
        if (a.LayerIndex != b.LayerIndex) return a.LayerIndex > b.LayerIndex;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.Object.Id > b.Object.Id;
    }
}
