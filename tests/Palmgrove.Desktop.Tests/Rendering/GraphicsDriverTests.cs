/*
 * Checks that GraphicsDriver.IsSoftware picks out software rasterisers by renderer name; a Mesa
 * name on real hardware and an empty name both count as not software.
 */
using Palmgrove.Desktop.Rendering;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class GraphicsDriverTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void SoftwareRasterisersAreToldApart(string renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));
}
