using System.Globalization;

namespace Velmoro.Engine.Rendering;

/// <summary>Decimal text of a number, rebuilt only when the number changes (labels are set every frame).</summary>
public sealed class NumberText
{
    string text = "0";
    long last;
    bool has;

    public string Format(int value)
    {
        if (has && last == value) return text;
        has = true;
        last = value;
        text = value.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
