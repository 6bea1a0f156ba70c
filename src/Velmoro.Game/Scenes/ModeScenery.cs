using Velmoro.Engine;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;

namespace Velmoro.Game.Scenes;

/// <summary>What the time challenge and the hard mode add to the play field before their interface.</summary>
public static class ModeScenery
{
    /// <summary>
    /// The arena as light and shade over the camera's colour, which goals redraw; the classic
    /// screen fit; the skins.
    /// </summary>
    public static void Dress(GameRuntime rt, PlayField field, Color32 background)
    {
        field.Camera.BackgroundColor = background;
        if (rt.Find("Court")?.GetComponent<SpriteRenderer>() is { } court) court.Sprite = ModeArt.ArenaOverlay;
        field.Camera.Object.AddComponent<AspectRatioScript>().targetAspect = ClassicScene.DesignAspect;

        field.AddSkinChanger(rt);
    }
}
