using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Advertising;

/// <summary>
/// The game's art for its advert views: the banner's face, the card's panel and the card's button.
/// A picture not given is drawn as a plain rounded rectangle.
/// </summary>
public sealed record HouseAdLook(Sprite? Banner, Sprite? Card, Sprite? Call);
