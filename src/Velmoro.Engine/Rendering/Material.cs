namespace Velmoro.Engine.Rendering;

/// <summary>A shared drawing material: its colour tints everything drawn with it, for as long as the process runs.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;
    public ColorF Color { get; set; } = ColorF.White;
    public override string ToString() => Name;
}
