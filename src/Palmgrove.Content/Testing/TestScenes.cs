using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Testing;

/// <summary>Scenes for checking the platform by eye and in tests; added to the game's scene catalog.</summary>
public static class TestScenes
{
    public static SceneCatalog AddTo(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.Add(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
    }
}
