namespace Palmgrove.Platform.Interface;

/// <summary>
/// How far in front of the screen's camera a world-space element stands, with that camera's clip planes,
/// so a painter can hide it where nearer scene geometry covers it. The element is taken at the distance of
/// its nearest corner (a tag turned to the camera stands at one distance).
/// </summary>
public readonly record struct InterfaceDepth(float Distance, float NearClip, float FarClip);
