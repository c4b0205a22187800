/*
 * Checks what searches return across the world and within a hierarchy. World searches pass over
 * inactive objects unless told otherwise and never return destroyed ones. Hierarchy searches go
 * down or up from an object, accept interfaces as well as component classes, and take the same
 * kind of flag for inactive objects.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class FindTests
{
    sealed class Probe : MonoBehaviour
    {
    }

    interface IRole
    {
    }

    sealed class RoleProbe : MonoBehaviour, IRole
    {
    }

    [Fact]
    public void FindSkipsInactiveAndDestroyedObjectsUnlessAsked()
    {
        using var w = new TestWorld();
        var active = new GameObject("Checkpoint (1)") { tag = "Checkpoint" };
        active.AddComponent<Probe>();
        var inactive = new GameObject("Checkpoint (2)") { tag = "Checkpoint" };
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        var doomed = new GameObject("Checkpoint (3)") { tag = "Checkpoint" };
        doomed.AddComponent<Probe>();
        GameObject.Destroy(doomed);
        // Destroy is carried out by the step; without it the third checkpoint could still be found
        // below.
        w.Step();

        Assert.Same(active, GameObject.Find("Checkpoint (1)"));
        Assert.Null(GameObject.Find("Checkpoint (2)"));
        Assert.Same(active, GameObject.FindWithTag("Checkpoint"));
        Assert.Equal(new[] { active }, GameObject.FindGameObjectsWithTag("Checkpoint"));
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        // The flag brings back the inactive probe but not the destroyed one, hence 2 and not 3.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Null(GameObject.FindWithTag("Nothing"));
    }

    [Fact]
    public void ComponentSearchesWalkTheHierarchyAndFindInterfaces()
    {
        using var w = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var leafRole = leaf.AddComponent<RoleProbe>();
        // Only mid is switched off, but leaf counts as inactive too because its parent is.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<IRole>());
        Assert.Same(leafRole, root.GetComponentInChildren<IRole>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<RoleProbe>(true));
        Assert.Same(root.transform, leaf.GetComponentInParent<Transform>(includeInactive: true)!.root);
        // No object from leaf up to root has a Probe, so the search ends in null even with
        // inactive objects included.
        Assert.Null(leaf.GetComponentInParent<Probe>(true));
        // A parent comes before its children, and the search starts with the object itself.
        Assert.Equal(new[] { "root", "mid", "leaf" }, root.GetComponentsInChildren<Transform>(true).Select(t => t.name));
        // The path is relative to root and names one child per part; it resolves even though mid
        // is inactive.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
    }
}
