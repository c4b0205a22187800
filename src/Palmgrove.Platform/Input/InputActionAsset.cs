using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>A set of action maps, as content gives it to a component. Make one per World: maps hold their enabled flag.</summary>
public sealed class InputActionAsset
{
    readonly List<InputActionMap> maps = new();

    public InputActionAsset(params InputActionMap[] maps) => this.maps.AddRange(maps);

    public IReadOnlyList<InputActionMap> actionMaps => maps;

    /// <summary>The map named <paramref name="mapName"/>; an unknown name logs an error once and gives an empty map.</summary>
    public InputActionMap FindActionMap(string mapName)
    {
        var found = maps.Find(m => m.name == mapName);
        if (found is not null)
        {
            return found;
        }
        InputState.Of(World.Current).ReportOnce("map " + mapName, $"Input action map {mapName} does not exist.");
        return new InputActionMap(mapName);
    }
}
