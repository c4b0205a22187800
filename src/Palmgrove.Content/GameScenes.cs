using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content;

/// <summary>The game's scenes by name, in the order the game lists them.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in when no other is asked for.</summary>
    public const string FirstScene = BootScene.Name;

    /// <summary>Where a player returns to when a match is over.</summary>
    public const string HomeScene = TitleScreenScene.Name;

    /// <summary>A new catalog of every scene of the game.</summary>
    public static SceneCatalog Build() => new SceneCatalog()
        .Add(BootScene.Name, BootScene.Build)
        .Add(IntroScene.Name, IntroScene.Build)
        .Add(TitleScreenScene.Name, TitleScreenScene.Build)
        .Add(CharacterEditorScene.Name, CharacterEditorScene.Build)
        .Add(LoadingScene.Name, LoadingScene.Build)
        .Add(CampScene.Name, CampScene.Build)
        .Add(ClothesShopScene.Name, ClothesShopScene.Build)
        .Add(QuadShopScene.Name, QuadShopScene.Build)
        .Add(CreateClubScene.Name, CreateClubScene.Build)
        .Add(SelectClubScene.Name, SelectClubScene.Build)
        .Add(FriendsScene.Name, FriendsScene.Build)
        .Add(ClubRankingScene.Name, ClubRankingScene.Build)
        .Add(WalkaboutMatchScene.Name, WalkaboutMatchScene.Build)
        .Add(VavavuvScene.Name, VavavuvScene.Build)
        .Add(VavavuvScene.SoloName, VavavuvScene.BuildSolo)
        .Add(QuadCircuitScene.Name, QuadCircuitScene.Build)
        .Add(QuadSprintScene.Name, QuadSprintScene.Build)
        .Add(BoatLevelScene.Name, BoatLevelScene.Build)
        .Add(BoatLevelScene.OverviewName, BoatLevelScene.BuildOverview)
        .Add(MazeScene.Name, MazeScene.Build)
        .Add(SodomaScene.Name, SodomaScene.Build)
        .Add(SodomaSoloScene.Name, SodomaSoloScene.Build)
        .Add(QuadCircuitScene.OverviewName, QuadCircuitScene.BuildOverview)
        .Add(PrimitivesTestScene.Name, PrimitivesTestScene.Build)
        .Add(RenderTextureTestScene.Name, RenderTextureTestScene.Build)
        .Add(WidgetGalleryScene.Name, WidgetGalleryScene.Build)
        .Add(TouchBoardScene.Name, TouchBoardScene.Build)
        .Add(WorldTagsTestScene.Name, WorldTagsTestScene.Build);
}
