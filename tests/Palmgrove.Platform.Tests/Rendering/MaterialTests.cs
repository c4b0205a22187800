/*
 * Checks who owns a material: a clone, a renderer's own copy, or an asset shared between
 * renderers. Reading material or materials on a renderer gives it private copies, which then also
 * show through the shared properties. Assigning does the opposite and stores the given instance
 * itself.
 */
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void CloneIsIndependentOfItsSource()
    {
        using var w = new TestWorld();
        var source = new Material("skin") { color = Color.red };
        source.SetFloat("_OcclusionStrength", 0.5f);

        var copy = source.Clone();
        copy.color = Color.blue;
        copy.SetFloat("_OcclusionStrength", 1f);
        // The source never had this property, so finding it there later would mean both materials
        // use one property table.
        copy.SetFloat("_Glossiness", 0.2f);

        Assert.Equal(Color.red, source.color);
        Assert.Equal(0.5f, source.GetFloat("_OcclusionStrength"));
        Assert.False(source.HasFloat("_Glossiness"));
        Assert.Equal("skin", copy.name);
        Assert.Equal(Color.blue, copy.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyMadeOnce()
    {
        using var w = new TestWorld();
        var shared = new Material { color = Color.green };
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // This first read makes the copy and puts it in a's slot, so the red lands there and not
        // on the material that b still uses.
        a.material!.color = Color.red;

        Assert.Same(a.material, a.material);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(Color.green, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void RendererMaterialsCopyEverySlotAndAssignedArraysReplaceThem()
    {
        using var w = new TestWorld();
        var renderer = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
        var skin = new Material("skin");
        renderer.sharedMaterials = [skin, skin];

        var own = renderer.materials;

        Assert.Equal(2, own.Length);
        // Both slots held the same skin, yet they get separate copies, so one slot can be changed
        // without the other.
        Assert.NotSame(own[0], own[1]);
        Assert.DoesNotContain(skin, own);
        Assert.Equal(own, renderer.materials);
        // An array of one also shrinks the renderer from two slots to one.
        renderer.materials = [skin];
        Assert.Same(skin, Assert.Single(renderer.sharedMaterials));
    }
}
