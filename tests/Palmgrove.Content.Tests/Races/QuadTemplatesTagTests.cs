using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Races;

public sealed class QuadTemplatesTagTests
{
    // The quad catalogue the cloud seeds, by index.
    static readonly string[] CatalogueIds = ["quad_clasico", "quad_frontierless", "model2_rojo", "model2_azul", "model2_verde", "model2_dorado"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryRacerCarriesATagAndTheThreeModelsWithLooksNamedAfterTheCatalogue(bool bot)
    {
        using var device = new TestWorld("templates");
        var racer = EngineObject.Instantiate(bot ? QuadTemplates.Bot : QuadTemplates.Player);

        var tag = racer.GetComponentInChildren<NetworkNametag>(true)!;
        Assert.Equal(bot, tag.bot);
        Assert.Equal(NametagCamera.NameTag, tag.gameObject.name);
        Assert.True(tag.CompareTag(NametagCamera.NameTag));
        Assert.NotNull(tag.playerNameText);
        Assert.NotNull(tag.scarfImage);
        Assert.Equal(RenderMode.WorldSpace, tag.GetComponentInChildren<Canvas>(true)!.renderMode);
        // The camera scales the tag object itself, so it starts at unit scale.
        Assert.Equal(System.Numerics.Vector3.One, tag.transform.localScale);
        Assert.Same(racer.GetComponent<NetworkObject>(), tag.NetworkObject);

        var quads = racer.GetComponent<QuadSpawner>()!;
        Assert.Equal(bot, quads.bot);
        Assert.All(new[] { quads.quadClasico, quads.quadFrontierless, quads.model2 }, m => Assert.NotNull(m!.GetComponentInChildren<MeshRenderer>(true)));
        // The third model's own look first, named for the bots' id, so showing that id finds a material; then the catalogue's.
        Assert.Equal([QuadSpawner.Model2Id, .. CatalogueIds.Where(id => id.StartsWith("model2_", StringComparison.Ordinal))], quads.model2Materials.Select(m => m!.name));
        Assert.Equal(!bot, racer.GetComponentInChildren<NametagCamera>(true) is not null);
    }

    // The bots' id finds the third model's own look (no missing-material warning), and a racer whose choice
    // hasn't arrived shows that painted look rather than a white body; a look's id puts on its colour.
    [Theory]
    [InlineData(QuadSpawner.Model2Id)]
    [InlineData("")]
    [InlineData("model2_azul")]
    public void TheThirdModelAlwaysWearsAPaintedLook(string quadId)
    {
        using var device = new TestWorld("templates");
        var racer = EngineObject.Instantiate(QuadTemplates.Player);
        var quads = racer.GetComponent<QuadSpawner>()!;
        quads.ActivateQuadModel(quadId);

        Assert.True(quads.model2!.activeSelf);
        Assert.False(quads.quadClasico!.activeSelf);
        var body = quads.model2.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        var expected = quadId.Length == 0 ? quads.model2Materials[0]!.color : quads.model2Materials.Single(m => m!.name == quadId)!.color;
        Assert.Equal(expected, body.color);
        Assert.True(body.color.r < 0.5f || body.color.g < 0.5f || body.color.b < 0.5f, $"{body.color} reads as white");
        Assert.Empty(device.Logs.Warnings);
    }
}
