using Velmoro.Engine;

namespace Velmoro.Game;

/// <summary>Wires the game into a runtime: the scene table, traced state, and the first scene.</summary>
public static class VelmoroGame
{
    public static void Install(GameRuntime runtime, string? startScene, double? autoplayShare = null) { }
}
