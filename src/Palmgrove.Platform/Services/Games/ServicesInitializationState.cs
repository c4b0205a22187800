namespace Palmgrove.Platform.Services.Games;

/// <summary>Where the game services of a World stand in their initialisation.</summary>
public enum ServicesInitializationState
{
    Uninitialized,
    Initializing,
    Initialized,
}
