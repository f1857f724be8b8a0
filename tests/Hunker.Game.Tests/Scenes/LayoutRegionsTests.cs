/*
 * Gathers the screen layouts into one table, keyed by a readable name, that pairs a container's
 * size with its named LayoutBox regions. The theory receives only the key and looks the pair up,
 * so each layout is reported as a test of its own. The fact at the end pins down the edge rules of
 * Overlaps and FitsIn, on which the theory rests.
 */
using System.Numerics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

/// <summary>
/// The named regions of the screens laid out from fixed boxes: each lies inside its container and no two share any
/// area, so a size changed in a layout cannot push one part of a screen under another.
/// </summary>
public sealed class LayoutRegionsTests
{
    // A 1024×768 screen in reference units: the canvas matches width and height halfway, so a 4:3 screen is
    // narrower than the reference's 16:9 and the top bar has the least room across.
    private static readonly Vector2 FourByThree = new(1108f, 831f);

    /// <summary>
    /// Static fields are initialised in textual order, so this table must stay below FourByThree;
    /// above it, the 4:3 row would be built from a zero size. Where a layout depends on a mode or
    /// screen size, each variant has a row of its own.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Container, IReadOnlyList<(string Name, LayoutBox Box)> Regions)> Layouts = new()
    {
        ["shop window"] = (ShopLayout.Window, ShopLayout.WindowRegions),
        ["shop grid in its well"] = (ShopLayout.Well.Size, [("grid", ShopLayout.Grid)]),
        ["privacy landscape, first run"] = (PrivacyLayout.Landscape.Card, PrivacyLayout.Landscape.Regions(menu: false)),
        ["privacy landscape, menu"] = (PrivacyLayout.Landscape.Card, PrivacyLayout.Landscape.Regions(menu: true)),
        ["privacy portrait, first run"] = (PrivacyLayout.Portrait.Card, PrivacyLayout.Portrait.Regions(menu: false)),
        ["privacy portrait, menu"] = (PrivacyLayout.Portrait.Card, PrivacyLayout.Portrait.Regions(menu: true)),
        ["settings window"] = (SettingsLayout.Window, SettingsLayout.Regions),
        ["settings key prompt"] = (SettingsLayout.PromptCard, SettingsLayout.PromptRegions),
        ["record window"] = (StatsLayout.Window, StatsLayout.Regions),
        ["record tile"] = (StatsLayout.Tile, StatsLayout.TileRegions),
        ["loadout bar"] = (LoadoutLayout.Bar, LoadoutLayout.BarRegions),
        ["weapon choice window"] = (LoadoutLayout.Window, LoadoutLayout.WindowRegions),
        ["weapon choice card"] = (LoadoutLayout.ChoiceCard, LoadoutLayout.ChoiceCardRegions),
        ["level HUD's top bar, 16:9"] = (UiKit.ReferenceResolution, HudLayout.TopBarRegions(UiKit.ReferenceResolution)),
        ["level HUD's top bar, 4:3"] = (FourByThree, HudLayout.TopBarRegions(FourByThree)),
        ["pause card"] = (HudLayout.PauseCard, HudLayout.PauseRegions),
        ["victory card"] = (HudLayout.EndCard, HudLayout.VictoryRegions),
        ["defeat card"] = (HudLayout.EndCard, HudLayout.DefeatRegions),
        ["campaign card"] = (HudLayout.EndCard, HudLayout.CampaignRegions),
        ["end cards' coins group"] = (HudLayout.CoinsSlot, HudLayout.CoinsRegions),
        ["campaign card's stars inset"] = (HudLayout.CoinsSlot, HudLayout.CampaignStarsRegions),
        ["level HUD's foot"] = (UiKit.ReferenceResolution, [("loadout bar", LoadoutLayout.BarBox(UiKit.ReferenceResolution)), .. ThreatHudLayout.Regions(UiKit.ReferenceResolution)]),
    };

    /// <summary>
    /// Taken from the table's keys, so a new row is tested without being listed again.
    /// </summary>
    public static TheoryData<string> LayoutNames => [.. Layouts.Keys];

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void Each_region_lies_inside_its_container_and_clear_of_the_others(string layout)
    {
        var (container, regions) = Layouts[layout];
        // Faults are collected instead of asserted one by one, so a single run shows every clash
        // in the layout.
        var faults = new List<string>();
        for (var i = 0; i < regions.Count; i++)
        {
            var (name, box) = regions[i];
            // Size is checked apart from the fit, because a box with no width or height could lie
            // inside the container and still show nothing.
            if (box.Width <= 0f || box.Height <= 0f || !box.FitsIn(container))
            {
                faults.Add($"{name} {box} is empty or leaves {container}");
            }

            // Starting at i + 1 compares each pair once and no box with itself: three regions give
            // three comparisons.
            for (var j = i + 1; j < regions.Count; j++)
            {
                if (box.Overlaps(regions[j].Box))
                {
                    faults.Add($"{name} {box} overlaps {regions[j].Name} {regions[j].Box}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Boxes_that_only_touch_do_not_overlap_and_a_box_past_any_edge_does_not_fit()
    {
        var box = new LayoutBox(10f, 10f, 20f, 20f);
        // The box covers 10 to 30 on both axes. This neighbour starts at x = 30 and the next one
        // at y = 30, so they share an edge but no area.
        Assert.False(box.Overlaps(new LayoutBox(30f, 10f, 5f, 5f)));
        Assert.False(box.Overlaps(new LayoutBox(10f, 30f, 5f, 5f)));
        // Starting at 29 leaves a shared corner of 1 by 1, which is enough to overlap.
        Assert.True(box.Overlaps(new LayoutBox(29f, 29f, 5f, 5f)));
        // A box wholly inside another overlaps it, although no edges cross.
        Assert.True(box.Overlaps(new LayoutBox(15f, 15f, 2f, 2f)));
        // The far edge may lie exactly on the container's: 10 + 20 = 30 fits in 30 but not in 29,
        // on either axis.
        Assert.True(box.FitsIn(new Vector2(30f, 30f)));
        Assert.False(box.FitsIn(new Vector2(29f, 30f)));
        Assert.False(box.FitsIn(new Vector2(30f, 29f)));
        // This one ends at 4, well within 30, so only its start at -1 can make it fail.
        Assert.False(new LayoutBox(-1f, 0f, 5f, 5f).FitsIn(new Vector2(30f, 30f)));
    }
}
