using System.Text.Encodings.Web;
using System.Text.Json;

namespace Hunker.Bench;

/// <summary>
/// One measured figure, printed as one JSON line:
/// <c>{"bench": "sim", "case": "level-1", "value": 41.7, "unit": "us/frame"}</c>, with the counts that
/// describe the case and, when measured against a baseline, <c>"baseline"</c> and <c>"ratio"</c> (value ÷ baseline).
/// </summary>
public sealed record Figure(string Bench, string Case, double Value, string Unit)
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The baseline's value, when there is one.</summary>
    public double? Baseline { get; init; }

    /// <summary>Whether the figure was taken once the runtime had settled (written as <c>"steady"</c> when set).</summary>
    public bool? Steady { get; init; }

    /// <summary>Counts that describe the case (meshes drawn, frames measured…), written before the value.</summary>
    public IReadOnlyList<KeyValuePair<string, double>> Counts { get; init; } = [];

    /// <summary>The figure as one line of JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("bench", Bench);
            writer.WriteString("case", Case);
            foreach (var (name, count) in Counts)
            {
                writer.WriteNumber(name, count);
            }

            writer.WriteNumber("value", Round(Value));
            writer.WriteString("unit", Unit);
            if (Steady is { } steady)
            {
                writer.WriteBoolean("steady", steady);
            }

            if (Baseline is { } baseline)
            {
                writer.WriteNumber("baseline", Round(baseline));
                if (baseline > 0)
                {
                    writer.WriteNumber("ratio", Math.Round(Value / baseline, 3));
                }
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Three significant decimals are more than any of these figures can tell apart.
    private static double Round(double value) => Math.Round(value, value >= 100 ? 1 : 3);
}
