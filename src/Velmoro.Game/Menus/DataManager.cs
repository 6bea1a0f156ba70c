using Velmoro.Engine.Objects;

namespace Velmoro.Game.Menus;

/// <summary>The one data manager; the first one made is kept for the whole process.</summary>
public class DataManager : Component
{
    public static DataManager? instance;

    /// <summary>True from the first scene start until the start-up title closes.</summary>
    public bool startUp;

    public override void OnCreate()
    {
        if (PersistentObject.Register(ref instance, this)) return;
    }
}
