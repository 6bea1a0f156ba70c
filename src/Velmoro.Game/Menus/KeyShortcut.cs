using Velmoro.Engine.Objects;

namespace Velmoro.Game.Menus;

/// <summary>A key that does what a button does: the same handler, called when the key is pressed.</summary>
public class KeyShortcut : Component
{
    public string key = "Escape";
    public Action? action;

    public override void OnFrame()
    {
        if (action != null && Runtime.Input.KeyPressed(key)) action();
    }
}
