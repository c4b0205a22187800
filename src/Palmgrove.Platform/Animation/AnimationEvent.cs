namespace Palmgrove.Platform.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="time"/> (seconds into the clip): the parameterless
/// method <see cref="functionName"/> of every enabled component on the animator's object.
/// </summary>
public sealed record AnimationEvent(float time, string functionName);
