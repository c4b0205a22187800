namespace Palmgrove.Game.Startup;

/// <summary>The character editor as the first-start screen drives it: once the new player is saved, it reads everything afresh.</summary>
public interface ICharacterEditor
{
    void ReloadEverything();
}
