/*
 * Feeds renderer names, null and empty included, to GlRendererProbe.IsSoftware and checks that
 * llvmpipe, softpipe and SWRAST count as software, while Mesa on an Intel GPU does not.
 */
namespace Hunker.Engine.Raylib.Tests;

public class GlRendererProbeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (SWRAST)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasteriser_is_taken_for_one(string? renderer, bool software) =>
        Assert.Equal(software, GlRendererProbe.IsSoftware(renderer));
}
