using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Sharing;

/// <summary>
/// The game's art for the share sheet: the card's panel, the actions' button and the cancel button.
/// A picture not given is drawn as a plain rounded rectangle.
/// </summary>
public sealed record ShareLook(Sprite? Card, Sprite? Action, Sprite? Cancel);
