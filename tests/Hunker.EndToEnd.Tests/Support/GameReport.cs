/*
 * Turns the game's JSON report into a record that outlives the parsed document: Load looks up each
 * property by its exact name and copies its value out, with Strings doing so for plain string
 * arrays.
 */
using System.Text.Json;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>The fields of the game's run report (--report FILE) that the tests check.</summary>
public sealed record GameReport(
    string ExitReason, string Host, string Audio, long Frames, double GameSeconds, IReadOnlyList<string> Scenes, IReadOnlyList<string> Errors,
    double SteadyAllocBytesPerFrame, IReadOnlyList<string> LevelResults)
{
    /// <summary>Reads the report the game wrote to <paramref name="path"/>.</summary>
    public static GameReport Load(string path)
    {
        // Elements stop being readable once the document is disposed on return, so the lists below
        // are built in full here, not left as lazy queries.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        // A missing property throws KeyNotFoundException instead of leaving a default; of each
        // level only its result is kept, in report order.
        return new GameReport(
            root.GetProperty("exitReason").GetString()!,
            root.GetProperty("host").GetString()!,
            root.GetProperty("audio").GetString()!,
            root.GetProperty("frames").GetInt64(),
            root.GetProperty("gameSeconds").GetDouble(),
            Strings(root.GetProperty("scenes")),
            Strings(root.GetProperty("errors")),
            root.GetProperty("steadyAllocBytesPerFrame").GetDouble(),
            [.. root.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("result").GetString()!)]);
    }

    private static string[] Strings(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetString()!)];
}
