/*
 * Checks how a parsed JSON document is read field by field and what message a bad field gives.
 * Each test parses literal text with ContentNode.Parse under a made-up file name, walks to a node
 * with Get, Optional or Items and converts it with one of the As methods. The failing reads sit in
 * two tables that pair a delegate with the expected message; the theory using a table runs the
 * delegate inside Assert.Throws and puts the file name in front of the expected text. Nothing here
 * touches the disk.
 */
using System.Numerics;
using Hunker.Engine.Content;

namespace Hunker.Engine.Tests.Content;

public class ContentNodeTests
{
    private const string File = "content/levels/chapter-1.json";

    /// <summary>
    /// Level 0 is well formed. Level 1 is wrong in field after field: a time of 2 is under the
    /// minimum of 5, the player list has two numbers, and tme is a field that no reader lists. The
    /// Faults rows depend on these exact values.
    /// </summary>
    private const string Json = """
        {
          "chapter": 1,
          "levels": [
            { "time": 60, "name": "Yard", "player": [0, 0, -5], "hard": false, "kind": "street" },
            { "time": 2, "name": "", "player": [0, 0], "hard": "no", "kind": "moon", "speed": "fast", "tme": 3 }
          ]
        }
        """;

    private static ContentNode Level(int index) => ContentNode.Parse(File, Json).Get("levels").Items()[index];

    [Fact]
    public void Good_values_read_through()
    {
        var level = Level(0);

        Assert.Equal(60, level.Get("time").AsInt(5, 3600));
        Assert.Equal("Yard", level.Get("name").AsString());
        Assert.Equal(new Vector3(0f, 0f, -5f), level.Get("player").AsVector3());
        Assert.False(level.Get("hard").AsBool());
        // AsChoice returns the position in the list it is given, so "street" after "road" is 1.
        Assert.Equal(1, level.Get("kind").AsChoice("road", "street"));
        // An absent field is null through Optional, while Get throws for one, as the first Faults
        // row shows.
        Assert.Null(level.Optional("speed"));
        Assert.Equal("levels[0].time", level.Get("time").Path);
    }

    /// <summary>
    /// The delegates return object so that reads of different types fit one table. RejectUnknown is
    /// called for its exception alone, so its row ends with a dummy 0.
    /// </summary>
    public static TheoryData<Func<ContentNode, object>, string> Faults => new()
    {
        { l => l.Get("missing"), "levels[1].missing: is required" },
        { l => l.Get("time").AsInt(5, 3600), "levels[1].time: must be from 5 to 3600, got 2" },
        { l => l.Get("time").AsFloat(min: 2.5f), "levels[1].time: must be at least 2.5, got 2" },
        { l => l.Get("name").AsString(), "levels[1].name: must not be empty" },
        { l => l.Get("name").AsInt(), "levels[1].name: must be a whole number" },
        { l => l.Get("player").AsVector3(), "levels[1].player: must be a list of three numbers [x, y, z]" },
        { l => l.Get("hard").AsBool(), "levels[1].hard: must be true or false" },
        { l => l.Get("kind").AsChoice("road", "street"), "levels[1].kind: must be one of road, street, got 'moon'" },
        { l => l.Optional("speed")!.Value.AsFloat(), "levels[1].speed: must be a number" },
        { l => l.Get("time").Get("seconds"), "levels[1].time: must be an object" },
        { l => l.Get("name").Items(), "levels[1].name: must be a list" },
        { l => { l.RejectUnknown("time", "name", "player", "hard", "kind", "speed"); return 0; }, "levels[1].tme: is not a known field (known: time, name, player, hard, kind, speed)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_file_and_the_field_path(Func<ContentNode, object> read, string expected)
    {
        // Assert.Throws accepts exactly ContentException, so a cast or index error escaping from a
        // reader fails the row.
        var error = Assert.Throws<ContentException>(() => read(Level(1)));

        Assert.Equal($"{File}: {expected}", error.Message);
        Assert.Equal(File, error.File);
    }

    [Fact]
    public void Whole_numbers_reject_fractions_and_numbers_reject_text()
    {
        var node = ContentNode.Parse(File, """{ "a": 2.5, "b": "3" }""");

        // The message opens with the file name, a colon and a space, so skipping File.Length + 2
        // characters leaves the field path and the reason.
        Assert.Equal("a: must be a whole number", Assert.Throws<ContentException>(() => node.Get("a").AsInt()).Message[(File.Length + 2)..]);
        Assert.Equal("b: must be a number", Assert.Throws<ContentException>(() => node.Get("b").AsFloat()).Message[(File.Length + 2)..]);
    }

    // Each row: a file's text, what is read of it, and the message after the file's name.
    public static TheoryData<string, Func<ContentNode, object>, string> Refusals => new()
    {
        { """{ "a": 1, "b": 2, "a": 3 }""", n => n, "a: is listed twice" },
        { """{ "l": [ { "b": 1 }, { "b": 1, "b": 1 } ] }""", n => n, "l[1].b: is listed twice" },
        { """{ "t": "\ud800" }""", n => n, "t: is not valid text (half of a surrogate pair)" },
        { """{ "\udc00": 1 }""", n => n, "field 0 has a name that is not valid text" },
        { """{ "n": 1e39 }""", n => n.Get("n").AsFloat(), "n: must be a number of at most 3.4E+38 either side of 0" },
        { """{ "ki\nnd": 1 }""", n => { n.RejectUnknown("kind"); return 0; }, "ki\\nnd: is not a known field (known: kind)" },
        { """{ "kind": "mo\u202Eon\u0000" }""", n => n.Get("kind").AsChoice("moon"), "kind: must be one of moon, got 'mo\\u202Eon\\u0000'" },
    };

    /// <summary>
    /// Control and direction characters must come back as visible escapes, which keeps the message
    /// on one line. 1e39 is legal JSON but beyond the largest float, about 3.4E+38, so reading it
    /// as a float is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Repeated_fields_unreadable_texts_and_huge_numbers_are_refused_in_one_printable_line(string json, Func<ContentNode, object> read, string expected)
    {
        // Parsing happens inside the assertion because the rows that hand n straight back expect
        // Parse itself to throw.
        var error = Assert.Throws<ContentException>(() => read(ContentNode.Parse(File, json)));

        Assert.Equal($"{File}: {expected}", error.Message);
    }
}
