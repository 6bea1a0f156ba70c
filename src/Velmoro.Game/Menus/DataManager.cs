using Velmoro.Engine.Objects;

namespace Velmoro.Game.Menus;

/// <summary>The one holder of the start-up flag; the first one made is kept for the whole process.</summary>
public class DataManager : Component
{
    public static DataManager? instance;

    /// <summary>True from the holder's scene start until the start-up title closes.</summary>
    public bool startUp;

    public override void OnCreate()
    {
        if (instance == null || instance.Object.IsDestroyed) instance = this;
        else Destroy(Object);
        Runtime.KeepAcrossLoads(Object);
    }

    public override void OnSceneStart() => startUp = true;
}
