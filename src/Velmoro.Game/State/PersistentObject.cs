using Velmoro.Engine.Objects;

namespace Velmoro.Game;

/// <summary>
/// The first component of its class registers itself and is kept across scene loads; a later
/// one removes its own object.
/// </summary>
public static class PersistentObject
{
    /// <returns>True when <paramref name="self"/> became the instance.</returns>
    public static bool Register<T>(ref T? instance, T self) where T : Component
    {
        if (instance == null)
        {
            instance = self;
            self.Runtime.KeepAcrossLoads(self.Object);
            return true;
        }
        if (!ReferenceEquals(instance, self)) self.Runtime.Destroy(self.Object);
        return false;
    }
}
