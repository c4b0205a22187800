using Palmgrove.Desktop.Rendering;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class NoiseAtlasesTests
{
    // Each height layer is a tile of width × depth texels inside a rim copied from the opposite side, the tiles
    // stacked up the atlas, four equal bytes a texel; a voxel's value 0 to 1 becomes 0 to 255.
    [Fact]
    public void EachLayerIsATileWithARimThatWrapsStackedUpTheAtlas()
    {
        using var device = new TestWorld();
        const int W = 4, H = 3, D = 5;
        var block = new Texture3D(W, H, D);
        for (var z = 0; z < D; z++)
        {
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    block.SetVoxel(x, y, z, ((x * 1) + (y * 10) + (z * 50)) / 255f);
                }
            }
        }
        var texels = NoiseAtlases.Layout(block);
        Assert.Equal((W + 2) * H * (D + 2) * 4, texels.Length);
        int At(int column, int row)
        {
            var i = ((row * (W + 2)) + column) * 4;
            Assert.True(texels[i] == texels[i + 1] && texels[i] == texels[i + 2] && texels[i] == texels[i + 3]);
            return texels[i];
        }
        int Voxel(int x, int y, int z) => x + (y * 10) + (z * 50);

        for (var y = 0; y < H; y++)
        {
            var tile = y * (D + 2);
            Assert.Equal(Voxel(0, y, 0), At(1, tile + 1));
            Assert.Equal(Voxel(W - 1, y, D - 1), At(W, tile + D));
            // The rim: left of x 0 stands x W-1, right of x W-1 stands x 0, below z 0 stands z D-1, above z D-1 z 0.
            Assert.Equal(Voxel(W - 1, y, 2), At(0, tile + 3));
            Assert.Equal(Voxel(0, y, 2), At(W + 1, tile + 3));
            Assert.Equal(Voxel(1, y, D - 1), At(2, tile));
            Assert.Equal(Voxel(1, y, 0), At(2, tile + D + 1));
            Assert.Equal(Voxel(W - 1, y, D - 1), At(0, tile));
        }
    }
}
