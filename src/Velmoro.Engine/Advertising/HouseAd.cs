using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Advertising;

/// <summary>
/// One of the game's own adverts: a title, a line, a picture and an accent colour, and the scene a
/// tap on it opens (<paramref name="Opens"/>, by name) with the words of the card's button that does so.
/// </summary>
public sealed record HouseAd(string Title, string Line, Sprite? Picture, Color32 Accent, string? Opens = null, string? Call = null);
