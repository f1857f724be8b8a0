namespace Hunker.Engine.Content.Fuzzing;

/// <summary>A run of bytes of a JSON file: a token, a value or a field with its value.</summary>
internal readonly record struct JsonSpan(int Start, int End)
{
    public int Length => End - Start;
}
