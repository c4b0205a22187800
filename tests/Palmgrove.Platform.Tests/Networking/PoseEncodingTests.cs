/*
 * Checks the compact form in which a pose of nine numbers is sent: its rounding, its size and its
 * refusal of unexpected components. RoundTrip writes a pose with one TransformStateVariable and
 * reads it back with a second, so the tests compare what a receiver would apply.
 */
using Palmgrove.Platform.Networking;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class PoseEncodingTests
{
    /// <summary>
    /// One bit for each of the nine components, bit n for index n.
    /// </summary>
    const ushort All = 0x1FF;

    static (float[] Values, int Bytes) RoundTrip(float[] pose, ushort synced = All)
    {
        // The sender starts from a pose of zeros, and only what differs from it has to be written.
        // The receiver's callback keeps a clone; if it is never called, the result stays empty.
        var sender = new TransformStateVariable(NetworkVariableWritePermission.Server, synced, (_, _, _) => { });
        sender.Reset(new float[TransformStateVariable.Components]);
        sender.Sample(pose, new float[TransformStateVariable.Components], 61.25);
        var w = new NetWriter();
        sender.WriteDelta(w);
        var received = Array.Empty<float>();
        var receiver = new TransformStateVariable(NetworkVariableWritePermission.Server, synced, (v, _, _) => received = (float[])v.Clone());
        var r = new NetReader(w.Written.ToArray());
        receiver.ReadDelta(r, markDirty: false);
        Assert.False(r.Failed);
        return (received, w.Length);
    }

    /// <summary>
    /// Rounded, not cut off: 0.0016 is 1.6 mm and arrives as 2 mm. Values that are not finite
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(1234.5678f, 1234.568f)]
    [InlineData(-3.0004f, -3f)]
    [InlineData(0.0016f, 0.002f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void PositionsTravelAsWholeMillimetres(float sent, float arrives)
    {
        var (values, _) = RoundTrip([sent, 0, 0, 0, 0, 0, 1, 1, 1]);
        Assert.Equal(arrives, values[0], 3);
    }

    /// <summary>
    /// One step is 360 / 65536, about 0.0055 degrees. 45.004 is nearest to step 8193, which is
    /// 45.0055; 359.999 rounds up to step 65536, a full turn, and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(359.999f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(45.004f, 45.005f)]
    public void AnglesTravelAsSixteenBitFractionsOfATurn(float sent, float arrives)
    {
        var (values, _) = RoundTrip([0, 0, 0, 0, sent, 0, 1, 1, 1]);
        Assert.Equal(arrives, values[4], 3);
    }

    [Fact]
    public void AWalkingPlayersStepCostsAFewBytes()
    {
        // x, z and the heading changed; position y and the other angles are not synced or unchanged.
        var (values, bytes) = RoundTrip([5.2f, 0, -3.7f, 0, 123.4f, 0, 1, 1, 1], synced: 0b000010111);
        Assert.Equal(5.2f, values[0], 3);
        Assert.True(bytes <= 10, $"{bytes} bytes");
    }

    [Fact]
    public void APoseWithAnUnsyncedComponentDoesNotRead()
    {
        // A delta written by hand that marks component 8, while the receiver syncs only 0 to 2.
        // The reader must be marked as failed and the callback not run.
        var w = new NetWriter();
        w.WriteVarUInt(1 << 8);
        w.WriteVarUInt(2);
        w.WriteVarUInt(0);
        var receiver = new TransformStateVariable(NetworkVariableWritePermission.Server, 0b111, (_, _, _) => Assert.Fail("applied"));
        var r = new NetReader(w.Written.ToArray());
        receiver.ReadDelta(r, markDirty: false);
        Assert.True(r.Failed);
    }
}
