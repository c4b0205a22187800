using System.Numerics;
using Palmgrove.Content.Levels.Sodoma;
using Palmgrove.Platform.Physics;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Levels.Sodoma;

public sealed class SodomaCourseTests
{
    // From anywhere on the course, from the pen's back corners to past the finish line, every way out at a
    // runner's height meets something solid before the sand ends: a runner can neither leave the pen round
    // the door nor run off the far end after the finish and fall for ever.
    [Fact]
    public void TheCourseIsClosedAllRoundFromThePenToBeyondTheFinish()
    {
        using var w = new TestWorld();
        SodomaCourse.Build();
        var sand = (MinX: -20f, MaxX: 20f, MinZ: -15f, MaxZ: 135f);
        var ways = Enumerable.Range(0, 16).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 8), 0, MathF.Sin(i * MathF.PI / 8))).ToArray();
        for (var z = -6.5f; z < 125; z += 2.5f)
        {
            for (var x = -6.5f; x <= 6.5f; x += 3.25f)
            {
                var from = new Vector3(x, 1, z);
                foreach (var way in ways)
                {
                    var hit = Physics.Raycast(from, way, out var info, 200, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                    Assert.True(hit, $"from {from} toward {way} nothing stands");
                    var p = info.point;
                    Assert.True(p.X >= sand.MinX && p.X <= sand.MaxX && p.Z >= sand.MinZ && p.Z <= sand.MaxZ, $"from {from} toward {way} the way is open past the sand, to {p}");
                }
            }
        }
    }
}
