using Velmoro.Engine.Objects;

namespace Velmoro.Game.Services;

/// <summary>The one advertising manager; the first one made is kept for the whole process.</summary>
public class AdmobManager : Component
{
    public static AdmobManager? instance;

    public override void OnCreate()
    {
        if (PersistentObject.Register(ref instance, this)) return;
    }

    public void ShowInterstitialStillAd() { }
}
