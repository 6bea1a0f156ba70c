using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Advertising;

/// <summary>One of the game's own adverts: a title, a line, a picture and an accent colour.</summary>
public sealed record HouseAd(string Title, string Line, Sprite? Picture, Color32 Accent);
