using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Replicates its object's pose. The authority (the host, or the owner when <see cref="OwnerAuthoritative"/>)
/// samples the pose each network tick and sends the synced components that moved past their thresholds;
/// every other device moves the object smoothly toward what it received, <see cref="InterpolationDelay"/>
/// behind the sender. Set the settings before the object spawns.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    readonly List<(double Time, float[] Values)> buffer = new();
    readonly float[] sample = new float[TransformStateVariable.Components];
    readonly float[] thresholds = new float[TransformStateVariable.Components];
    bool[] synced = new bool[TransformStateVariable.Components];
    TransformStateVariable? state;
    double clock = double.NaN;

    /// <summary>True for a player's object that its owner moves; false (default) for one the host moves.</summary>
    public bool OwnerAuthoritative { get; set; }

    public bool SyncPositionX { get; set; } = true;
    public bool SyncPositionY { get; set; } = true;
    public bool SyncPositionZ { get; set; } = true;
    public bool SyncRotAngleX { get; set; } = true;
    public bool SyncRotAngleY { get; set; } = true;
    public bool SyncRotAngleZ { get; set; } = true;
    public bool SyncScaleX { get; set; }
    public bool SyncScaleY { get; set; }
    public bool SyncScaleZ { get; set; }

    /// <summary>Movement in units below which a position component isn't sent.</summary>
    public float PositionThreshold { get; set; } = 0.001f;

    /// <summary>Turn in degrees below which an angle isn't sent.</summary>
    public float RotAngleThreshold { get; set; } = 0.01f;

    public float ScaleThreshold { get; set; } = 0.001f;

    /// <summary>Sync the local pose (relative to the parent) instead of the world pose.</summary>
    public bool InLocalSpace { get; set; }

    /// <summary>False snaps receivers to each pose as it arrives.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Seconds receivers stay behind the sender, to have two poses to move between despite jitter.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>True on the device that decides this object's pose.</summary>
    public bool CanCommitToTransform => state is not null && IsSpawned && state.CanWriteHere();

    internal override bool WantsNetworkTick => true;

    protected override void OnRegisterNetworkMembers()
    {
        ushort mask = 0;
        synced = [SyncPositionX, SyncPositionY, SyncPositionZ, SyncRotAngleX, SyncRotAngleY, SyncRotAngleZ, SyncScaleX, SyncScaleY, SyncScaleZ];
        for (var i = 0; i < synced.Length; i++)
        {
            if (synced[i])
            {
                mask |= (ushort)(1 << i);
            }
            thresholds[i] = i < 3 ? PositionThreshold : i < 6 ? RotAngleThreshold : ScaleThreshold;
        }
        state = new TransformStateVariable(OwnerAuthoritative ? NetworkVariableWritePermission.Owner : NetworkVariableWritePermission.Server, mask, OnPoseReceived);
        Sample();
        state.Reset(sample);
        RegisterVariable("transformState", state);
    }

    public override void OnNetworkSpawn()
    {
        if (CanCommitToTransform)
        {
            Sample();
            state!.Reset(sample);
        }
    }

    void Sample()
    {
        var t = transform;
        var p = InLocalSpace ? t.localPosition : t.position;
        var e = InLocalSpace ? t.localEulerAngles : t.eulerAngles;
        var s = t.localScale;
        sample[0] = p.X; sample[1] = p.Y; sample[2] = p.Z;
        sample[3] = e.X; sample[4] = e.Y; sample[5] = e.Z;
        sample[6] = s.X; sample[7] = s.Y; sample[8] = s.Z;
    }

    internal override void OnNetworkTick()
    {
        if (!CanCommitToTransform)
        {
            return;
        }
        Sample();
        var manager = NetworkManager;
        state!.Sample(sample, thresholds, manager.LocalTick / (double)Math.Max(1, manager.NetworkConfig.TickRate));
    }

    void OnPoseReceived(float[] values, double time, bool whole)
    {
        if (whole || !Interpolate)
        {
            buffer.Clear();
            clock = time;
            Apply(values, values, 0);
        }
        var tickSeconds = 1.0 / Math.Max(1, NetworkManager.NetworkConfig.TickRate);
        // After a pause the sender starts again from where it stood, not from where it stood long ago.
        if (buffer.Count > 0 && time - buffer[^1].Time > 2 * tickSeconds)
        {
            buffer.Add((time - tickSeconds, buffer[^1].Values));
            // The clock stood still at the old pose through the pause; let it pick up where the sender is now,
            // or the receiver would replay the new movement as late as the pause was long.
            if (!double.IsNaN(clock))
            {
                clock = Math.Max(clock, time - tickSeconds);
            }
        }
        buffer.Add((time, (float[])values.Clone()));
        if (buffer.Count > 32)
        {
            buffer.RemoveRange(0, buffer.Count - 32);
        }
    }

    protected override void Update()
    {
        if (!IsSpawned || CanCommitToTransform || buffer.Count == 0 || !Interpolate)
        {
            return;
        }
        var newest = buffer[^1].Time;
        clock = double.IsNaN(clock) ? newest : clock + World.Time.UnscaledDeltaTime;
        // Keep the clock near the sender's: catch up after a stall, never run ahead past the newest pose.
        if (clock < newest - 1.0)
        {
            clock = newest;
        }
        clock = Math.Min(clock, newest + InterpolationDelay);
        var render = clock - InterpolationDelay;
        // The first pose after the render time; a loop, as a search by predicate would make a closure every frame.
        var i = 0;
        while (i < buffer.Count && !(buffer[i].Time > render))
        {
            i++;
        }
        if (i == buffer.Count)
        {
            i = -1;
        }
        if (i < 0)
        {
            Apply(buffer[^1].Values, buffer[^1].Values, 0);
            buffer.RemoveRange(0, buffer.Count - 1);
            return;
        }
        if (i == 0)
        {
            Apply(buffer[0].Values, buffer[0].Values, 0);
            return;
        }
        var (t0, a) = buffer[i - 1];
        var (t1, b) = buffer[i];
        Apply(a, b, (float)((render - t0) / Math.Max(1e-6, t1 - t0)));
        if (i > 1)
        {
            buffer.RemoveRange(0, i - 1);
        }
    }

    void Apply(float[] a, float[] b, float t)
    {
        var tr = transform;
        var p = InLocalSpace ? tr.localPosition : tr.position;
        var e = InLocalSpace ? tr.localEulerAngles : tr.eulerAngles;
        var s = tr.localScale;
        var from = Quat.Euler(Pick(e, a, 3));
        var to = Quat.Euler(Pick(e, b, 3));
        var position = Vector3.Lerp(Pick(p, a, 0), Pick(p, b, 0), t);
        var rotation = Quat.Slerp(from, to, t);
        var scale = Vector3.Lerp(Pick(s, a, 6), Pick(s, b, 6), t);
        if (InLocalSpace)
        {
            tr.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            tr.SetPositionAndRotation(position, rotation);
        }
        tr.localScale = scale;
    }

    // The received components where they are synced, this device's own where they aren't.
    Vector3 Pick(Vector3 own, float[] values, int first)
    {
        return new Vector3(synced[first] ? values[first] : own.X, synced[first + 1] ? values[first + 1] : own.Y, synced[first + 2] ? values[first + 2] : own.Z);
    }
}
