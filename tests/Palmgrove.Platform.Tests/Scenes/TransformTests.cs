/*
 * Checks the arithmetic and the hierarchy bookkeeping of Transform: local and world poses,
 * matrices, and the order and count of siblings and scene roots. Poses go through Near, which
 * allows for rounding, whereas the matrix test demands exact equality. Several tests build on
 * their own earlier steps, so moving a line changes what later assertions should expect.
 */
using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class TransformTests
{
    const float Tol = 1e-4f;

    /// <summary>
    /// Compares by distance because rotations leave rounding errors. Euler angles pass through it
    /// too, and there 359.99 and 0 would count as different.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPoseFollowsParentTranslationRotationAndScale()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // Worked through: the parent's scale makes this (0, 0, 2), its yaw turns that into (2, 0,
        // 0), and its position adds 10 on X, giving (12, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+Z) into +X.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, -1), child.right);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position) / 1f);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void AWorldMatrixReadAgainIsTheOneWorkedOutAndFollowsItsParent()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(3, -2, 7);
        parent.eulerAngles = new Vector3(20, 130, -35);
        parent.localScale = new Vector3(2, 0.5f, -1.5f);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 2, 3);
        child.localEulerAngles = new Vector3(-60, 10, 80);
        child.localScale = new Vector3(0.25f, 3, 1);

        var first = child.localToWorldMatrix;
        // Vectors are rows in System.Numerics, so the child's own matrix stands on the left and
        // applies first. The comparison is exact, so even a rounding difference from another order
        // of operations would fail.
        Assert.Equal(Local(child) * Local(parent), first);
        // Read again it comes from what the transform kept, and is the same to the last bit.
        Assert.Equal(first, child.localToWorldMatrix);
        Assert.Equal(first, child.localToWorldMatrix);
        Assert.True(Matrix4x4.Invert(first, out var inverse));
        Assert.Equal(inverse, child.worldToLocalMatrix);

        // Moving only the parent must make the child's kept matrix stale; the second read covers
        // the value kept after that.
        parent.position += new Vector3(0, 10, 0);
        Assert.Equal(Local(child) * Local(parent), child.localToWorldMatrix);
        Assert.Equal(Local(child) * Local(parent), child.localToWorldMatrix);
    }

    /// <summary>
    /// Applies scale first, then rotation, then translation; in another order the scale or rotation
    /// would also act on the position.
    /// </summary>
    static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    [Fact]
    public void SetParentKeepsTheWorldPoseOnlyWhenAsked()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(0, 5, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        var moved = new GameObject("moved").transform;
        moved.position = new Vector3(1, 2, 3);

        // With true the local pose is recalculated and the world pose stays put. With false (1, 2,
        // 3) is kept as the local position, and the parent's offset and yaw now act on it.
        kept.SetParent(parent, true);
        moved.SetParent(parent, false);

        Near(new Vector3(1, 2, 3), kept.position);
        Near(new Vector3(1, 2, 3), moved.localPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), moved.position);
        Near(new Vector3(0, 0, 0), kept.eulerAngles);
    }

    [Fact]
    public void LookAtRotateAndTranslate()
    {
        using var w = new TestWorld();
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.forward);
        // A further 90 degrees of yaw turns +X into -Z. Translate then moves along the object's
        // own axes, so 2 on local Z ends at (0, 0, -2).
        t.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, t.forward);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, -2), t.position);
        t.Rotate(Vector3.UnitY, 180, Space.World);
        Near(Vector3.UnitZ, t.forward);
        var before = t.rotation;
        // Looking at its own position gives no direction, so the rotation has to stay as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void RootsKeepTheirOrderAndCountAsTheNewestComesAndGoes()
    {
        using var w = new TestWorld();
        var scene = SceneManager.GetActiveScene();
        string[] Roots() => scene.GetRootGameObjects().Select(g => g.name).ToArray();
        // Later counts are relative to this one, so the test holds whether or not the world starts
        // with roots of its own.
        var before = scene.rootCount;
        var a = new GameObject("a").transform;
        new GameObject("b");
        var c = new GameObject("c").transform;
        Assert.Equal(before + 3, scene.rootCount);
        Assert.Equal(new[] { "a", "b", "c" }, Roots().TakeLast(3));

        // Made a root and parented at once, as a template's parts are: the roots are as they were.
        var d = new GameObject("d").transform;
        d.SetParent(a, false);
        Assert.Equal(before + 3, scene.rootCount);
        c.SetAsFirstSibling();
        Assert.Equal(0, c.GetSiblingIndex());
        // Indexes start at zero, so with before + 3 roots present the new one gets index before +
        // 3.
        var e = new GameObject("e");
        Assert.Equal(before + 3, e.transform.GetSiblingIndex());
        EngineObject.DestroyImmediate(e);
        Assert.Equal(before + 3, scene.rootCount);
        // From before + 3, f adds one, destroying b takes one away and releasing d adds one:
        // before + 4. The others keep their order and d joins at the end.
        new GameObject("f");
        EngineObject.DestroyImmediate(GameObject.Find("b"));
        d.SetParent(null);
        Assert.Equal(before + 4, scene.rootCount);
        Assert.Equal(new[] { "c" }, Roots().Take(1));
        Assert.Equal(new[] { "a", "f", "d" }, Roots().TakeLast(3));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new GameObject(n).transform.SetParent(parent);
        }
        // From a, b, c the first move gives c, a, b and the second gives c, b, a.
        parent.GetChild(2).SetAsFirstSibling();
        parent.Find("a")!.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, parent.Cast<Transform>().Select(c => c.name));
        Assert.Equal(1, parent.Find("b")!.GetSiblingIndex());
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent.GetChild(0)));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReparentingUnderAnActiveOneWakesThem()
    {
        using var w = new TestWorld();
        var off = new GameObject("off");
        off.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(off.transform);
        // activeInHierarchy takes the parents into account, activeSelf only the object's own
        // switch, so child can go inactive without losing its own setting.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        child.transform.SetParent(null);
        Assert.True(child.activeInHierarchy);
        Near(Vector3.Zero, child.transform.position);
    }
}
