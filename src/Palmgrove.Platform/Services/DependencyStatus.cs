namespace Palmgrove.Platform.Services;

/// <summary>Whether the hosted services can be used.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableOther,
}
