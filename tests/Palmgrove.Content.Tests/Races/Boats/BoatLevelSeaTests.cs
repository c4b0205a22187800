/*
 * Steps one world to three moments in turn and, at each, compares the rendered sea mesh's vertices
 * with the sea's own height function at the same x, z and game time.
 */
using Palmgrove.Content.Races.Boats;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Timing;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Races.Boats;

/// <summary>The level's sea mesh follows the wave height the boats and bots read, bit for bit.</summary>
public sealed class BoatLevelSeaTests
{
    [Fact]
    public void EverySeaVertexSitsExactlyAtTheWaveHeightBoatsRead()
    {
        using var world = new TestWorld();
        var sea = BoatLevel.Sea(BoatLevelScene.SeaSize, BoatLevelScene.SeaCells);
        foreach (var frames in new[] { 1, 37, 200 })
        {
            world.Steps(frames);
            var t = Time.time;
            var mesh = sea.GetComponent<MeshFilter>()!.mesh.vertices;
            // A grid of n cells has n + 1 vertices along each side, so 2 cells would give 9
            // vertices.
            Assert.Equal((BoatLevelScene.SeaCells + 1) * (BoatLevelScene.SeaCells + 1), mesh.Length);
            var wrong = mesh.Count(v => v.Y != sea.Height(v.X, v.Z, t));
            Assert.Equal(0, wrong);
            // A flat mesh could match a constant height, so the lowest and highest vertices must
            // also differ.
            Assert.NotEqual(mesh.Min(v => v.Y), mesh.Max(v => v.Y));
        }
    }
}
