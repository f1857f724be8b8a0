using Hunker.Engine.Content;
using Hunker.Engine.Content.Fuzzing;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

public sealed class ContentFuzzTests
{
    // Damaged copies of every shipped file (the bench's `fuzz` case runs any number more): each loads as the
    // program loads its content at start, or is refused with a content error of one line naming the file.
    [Fact]
    public void Every_damaged_content_file_loads_or_is_refused_with_one_line_naming_it()
    {
        // The sounds depend on sounds.json and weapons.json alone: with both intact, the shipped sounds stand in
        // for synthesising them again.
        var sounds = SoundCatalog.Load(new ResourceStore(GameHarness.ShippedContentRoot));
        using var fuzzer = new ContentFuzzer(GameHarness.ShippedContentRoot, (store, mutated) =>
        {
            if (mutated is not (SoundCatalog.ResourcePath or WeaponCatalog.ResourcePath))
            {
                store.Provide(SoundCatalog.ResourcePath, sounds);
            }

            GameContent.LoadAll(store);

            // The sounds are synthesised in the background after their checks: what passed them must synthesise too.
            SoundCatalog.Load(store).WaitUntilReady();
        });
        var cases = fuzzer.Files.Count * 16;

        var report = fuzzer.Run(seed: 11, first: 0, count: cases);

        Assert.True(report.Failures.Count == 0, string.Join('\n', report.Failures.Take(10)));
        Assert.Equal(cases, report.Loaded + report.Refused);
        Assert.True(report.Loaded > 0 && report.Refused > 0, $"{report.Loaded} loaded, {report.Refused} refused: the mutations should do both");
    }
}
