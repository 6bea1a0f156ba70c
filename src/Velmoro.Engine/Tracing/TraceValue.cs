namespace Velmoro.Engine.Tracing;

/// <summary>
/// A process-wide variable's value as the trace shows it: null, a flag, a whole number, a number
/// or a text. A struct, so reading a number or a flag every frame boxes nothing.
/// </summary>
public readonly struct TraceValue
{
    internal enum Kinds : byte { Null, Bool, Int, Float, Double, Text }

    internal readonly Kinds Kind;
    internal readonly double Number;
    internal readonly string? Text;

    TraceValue(Kinds kind, double number, string? text)
    {
        Kind = kind;
        Number = number;
        Text = text;
    }

    public static implicit operator TraceValue(bool v) => new(Kinds.Bool, v ? 1 : 0, null);
    public static implicit operator TraceValue(bool? v) => v is bool b ? (TraceValue)b : default;
    public static implicit operator TraceValue(int v) => new(Kinds.Int, v, null);
    public static implicit operator TraceValue(float v) => new(Kinds.Float, v, null);
    public static implicit operator TraceValue(double v) => new(Kinds.Double, v, null);
    public static implicit operator TraceValue(string? v) => v is null ? default : new(Kinds.Text, 0, v);
}
