/*
 * Checks how a stored multisampling preference becomes true, false or an open choice, by writing
 * each sample as the preferences file of a temporary folder and passing that folder's path to
 * StoredWindowChoice.Multisampling.
 */
using Hunker.Engine.Runtime;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;

namespace Hunker.Game.Tests.Hosting;

public class StoredWindowChoiceTests
{
    // Only a stored whole number is a choice; anything else leaves multisampling to the graphics (null).
    [Theory]
    [InlineData(null, null)]
    [InlineData("""{"ints": {"Multisampling": 0}}""", false)]
    [InlineData("""{"ints": {"Multisampling": 1}}""", true)]
    [InlineData("""{"ints": {"Shadows": 0}}""", null)]
    [InlineData("""{"ints": {"Multisampling": "off"}}""", null)]
    [InlineData("""{"ints": [0]}""", null)]
    [InlineData("not json", null)]
    public void A_stored_choice_wins_and_nothing_readable_leaves_it_open(string? file, bool? expected)
    {
        using var folder = new TempFolder();
        if (file is not null)
        {
            // A null sample writes nothing, so the first case covers a folder without a
            // preferences file.
            File.WriteAllText(folder.File(GameRuntime.PreferencesFileName), file);
        }

        Assert.Equal(expected, StoredWindowChoice.Multisampling(folder.Path));
    }
}
