/*
 * Writes the same content through JsonLine and through Utf8JsonWriter and requires equal text.
 * Library and Ours each turn a writing callback into a string, one for each writer, and the tests
 * feed them texts, numbers and nested structures. Hand-picked values cover known turning points,
 * while loops cover every single character and a wide spread of numbers. Where the two are called
 * differently, the strings are evened out before they are compared.
 */
using System.Text;
using System.Text.Json;
using Velmoro.Engine.Tracing;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>
/// The trace's line writer gives the text System.Text.Json's writer gives with its default options,
/// which is what every trace so far was written with: tools that compare traces byte for byte keep working.
/// </summary>
public class JsonLineTests
{
    /// <summary>
    /// The writer is disposed before the bytes are read, because it holds output back until it is
    /// flushed.
    /// </summary>
    static string Library(Action<Utf8JsonWriter> write)
    {
        var bytes = new MemoryStream();
        using (var w = new Utf8JsonWriter(bytes)) write(w);
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>
    /// A new JsonLine for each call, so no comma or nesting is carried over from an earlier text.
    /// </summary>
    static string Ours(Action<JsonLine> write)
    {
        var line = new JsonLine();
        write(line);
        return new string(line.Text);
    }

    [Theory]
    // scenario: a text as a name and as a value
    [InlineData("Ball")]
    [InlineData("")]
    [InlineData("Floor Layer")]
    [InlineData("say \"hi\"\\now")]                 // quote as \u0022, backslash doubled
    [InlineData("<b>&'+`</b>")]                      // what HTML reads as markup
    [InlineData("tab\there\nline\r\b\f\u0001\u001f\u007f")]
    [InlineData("café 30·0 ¿")]                      // anything past ASCII as \uXXXX
    [InlineData("ball 😀 𝄞")]                        // a pair stays a pair
    public void A_text_reads_as_the_library_writes_it(string text)
    {
        // The text is both name and value, so escaping is checked in both places.
        Assert.Equal(
            Library(w => { w.WriteStartObject(); w.WriteString(text, text); w.WriteEndObject(); }),
            Ours(j => { j.StartObject(); j.Name(text); j.String(text); j.EndObject(); }));
    }

    [Fact]
    public void Half_a_surrogate_pair_reads_as_the_library_writes_it()
    {
        // built here: a test attribute's text would not keep half a pair
        char high = (char)0xD83D, low = (char)0xDE00;
        // Halves alone, in reverse order and beside a whole pair, where the writer must tell the
        // stray half from the pair.
        foreach (string text in (string[])[$"half {high} pair", $"{low} back to front {high}", $"{high}{high}{low}", $"{high}{low}{low}", $"{low}{high}"])
            A_text_reads_as_the_library_writes_it(text);
    }

    [Fact]
    public void Every_single_character_reads_as_the_library_writes_it()
    {
        // c is an int because a char would wrap from 65535 to 0 and the loop would not end.
        // Surrogate values are included, each as a lone half between two letters.
        for (int c = 0; c <= char.MaxValue; c++)
        {
            string text = "a" + (char)c + "b";
            string expected = Library(w => { w.WriteStartArray(); w.WriteStringValue(text); w.WriteEndArray(); });
            string ours = Ours(j => { j.StartArray("v"); j.String(text); j.EndArray(); });
            // The array on our side was started with a name, so the same name is put before the
            // library's text. The message gives the code point, as a control character would be
            // hard to see.
            if (ours != "\"v\":" + expected) Assert.Fail($"U+{c:X4}: {ours} against {expected}");
        }
    }

    /// <summary>
    /// Chosen where the text of a number may change form: negative zero, very small and very large
    /// values that may need an exponent, long runs of digits and the limits of the type.
    /// </summary>
    public static TheoryData<double> Doubles() =>
    [
        0, -0.0, 1, -3, 0.5, 0.1, -2.374, 1.0 / 3, 2.0 / 3 * 1e-3, 1e-4, 1e-5, 1.5e-7, 123456.7, 1e14, 999999999999999, 1e15, 1e16, 1e21,
        5e-324, double.MaxValue, double.MinValue, 0.30000000000000004, 4.35, 1234.5678, 1234.56789, 0.00015, 1.00000001, -601.8,
    ];

    [Theory]
    [MemberData(nameof(Doubles))]
    public void A_double_reads_as_the_library_writes_it(double v)
    {
        // Our number is written with no array round it, so the brackets are added by hand.
        Assert.Equal(Library(w => { w.WriteStartArray(); w.WriteNumberValue(v); w.WriteEndArray(); }), "[" + Ours(j => j.Number(v)) + "]");
    }

    /// <summary>
    /// Floats need checks of their own: 0.1f has to read 0.1, though widened to a double it would
    /// read 0.10000000149011612.
    /// </summary>
    public static TheoryData<float> Floats() =>
    [
        0f, -0f, 1f, -3.2f, 0.1f, 2.374f, 1f / 3, 0.09489032f, -601.80005f, 6.300001f, 99999.9f, 999999f, 1000000f, 1e7f, 16777216f, 1e8f,
        1e-4f, 1e-5f, 1.5e-7f, float.Epsilon, float.MaxValue, float.MinValue, 123.4567f, 12.34567f, 1.0001f, 359.5f,
    ];

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_reads_as_the_library_writes_it(float v)
    {
        Assert.Equal(Library(w => { w.WriteStartArray(); w.WriteNumberValue(v); w.WriteEndArray(); }), "[" + Ours(j => j.Number(v)) + "]");
    }

    [Fact]
    public void Numbers_of_a_few_decimals_and_any_others_read_as_the_library_writes_them()
    {
        // scenario: every float and double of up to four decimals near the court's sizes, its neighbours
        // a hair away, and random bit patterns of every size
        var random = new Random(7);
        var values = new List<double>();
        // Runs from -20 to just under 20 in steps of 0.0007. The second k, -199993, gives -19.9993
        // and, from the division by 10, -19999.3.
        for (int k = -200000; k <= 200000; k += 7)
        {
            double d = k / 1e4;
            values.Add(d);
            // The doubles next to d need many more digits. A writer that rounded to four decimals
            // would pass for d and fail here.
            values.Add(Math.BitIncrement(d));
            values.Add(Math.BitDecrement(d));
            values.Add(k / 10.0);
        }
        // Random bits can also form NaN or an infinity, which the library's writer refuses, so the
        // checks below pass over them.
        for (int i = 0; i < 20000; i++) values.Add(BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue)));
        foreach (double d in values)
        {
            if (double.IsFinite(d))
            {
                string expected = Library(w => { w.WriteStartArray(); w.WriteNumberValue(d); w.WriteEndArray(); });
                string ours = "[" + Ours(j => j.Number(d)) + "]";
                if (ours != expected) Assert.Fail($"double {d:R}: {ours} against {expected}");
            }
            float f = (float)d;
            // Runs even when d is not finite, since its lower 32 bits read as a float may still be
            // an ordinary number. Narrowing a large d gives infinity, which is skipped.
            foreach (float s in (ReadOnlySpan<float>)[f, MathF.BitIncrement(f), BitConverter.Int32BitsToSingle((int)BitConverter.DoubleToInt64Bits(d))])
            {
                if (!float.IsFinite(s)) continue;
                string expected = Library(w => { w.WriteStartArray(); w.WriteNumberValue(s); w.WriteEndArray(); });
                string ours = "[" + Ours(j => j.Number(s)) + "]";
                if (ours != expected) Assert.Fail($"float {s:R}: {ours} against {expected}");
            }
        }
    }

    [Fact]
    public void Objects_arrays_and_plain_values_are_laid_out_as_the_library_lays_them_out()
    {
        // Exercises the placing of commas: after an empty object or array, between objects in an
        // array, and between an object and a plain value.
        string expected = Library(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("frame", int.MinValue);
            w.WriteStartObject("screen");
            w.WriteEndObject();
            w.WriteStartArray("none");
            w.WriteEndArray();
            w.WriteStartArray("twins");
            w.WriteStartObject();
            w.WriteBoolean("active", true);
            w.WriteNull("x");
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteEndObject();
            w.WriteStringValue("a");
            w.WriteNullValue();
            w.WriteEndArray();
            w.WriteBoolean("last", false);
            // A null string comes out as the bare word null, not as an empty text in quotes.
            w.WriteString("gone", (string?)null);
            w.WriteEndObject();
        });
        string ours = Ours(j =>
        {
            j.StartObject();
            j.Name("frame");
            // The cast selects the overload for long. int.MinValue is a hard case, as its positive
            // counterpart does not fit in an int.
            j.Number((long)int.MinValue);
            // Members of an object take a name, given here or through Name beforehand; items of an
            // array, as in "twins", are written without one.
            j.StartObject("screen");
            j.EndObject();
            j.StartArray("none");
            j.EndArray();
            j.StartArray("twins");
            j.StartObject();
            j.Name("active");
            j.Bool(true);
            j.Name("x");
            j.Null();
            j.EndObject();
            j.StartObject();
            j.EndObject();
            j.String("a");
            j.Null();
            j.EndArray();
            j.Name("last");
            j.Bool(false);
            j.Name("gone");
            j.String(null);
            j.EndObject();
        });
        Assert.Equal(expected, ours);
    }
}
