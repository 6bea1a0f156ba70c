using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Advertising;

/// <summary>A banner at the top or bottom of the window, over every scene. It shows itself when it has loaded.</summary>
public sealed class BannerView : AdUnit
{
    bool hidden;

    internal BannerView(AdvertisingService service, string unitId, AdSize size, AdPosition position, SceneObject view)
        : base(service, unitId)
    {
        Size = size;
        Position = position;
        View = view;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The interface object that draws it, named "Banner".</summary>
    public SceneObject View { get; }

    internal override string Kind => "banner";

    public void Show()
    {
        hidden = false;
        Refresh();
    }

    public void Hide()
    {
        hidden = true;
        Refresh();
    }

    internal override void OnLoaded()
    {
        base.OnLoaded();
        Service.Dress(this);
        Refresh();
    }

    internal override void OnDestroyed() => View.Runtime.Destroy(View);

    void Refresh() => View.SetActive(LoadDone && !hidden && !IsDestroyed);
}
