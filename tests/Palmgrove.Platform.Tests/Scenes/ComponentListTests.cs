/*
 * Checks the order of an object's components and what lookups return as components come and go.
 * The transform stands first in the list, and the others follow in the order they were added.
 * Removals use DestroyImmediate, so the tests can look at the list straight away without stepping
 * the world.
 */
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class ComponentListTests
{
    sealed class Part : MonoBehaviour
    {
    }

    sealed class Other : MonoBehaviour
    {
    }

    [Fact]
    public void ComponentsKeepTheirOrderThroughAddsRemovalsAndANewKindOfTransform()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        var first = go.AddComponent<Part>();
        var second = go.AddComponent<Other>();
        var third = go.AddComponent<Part>();
        var fourth = go.AddComponent<Other>();
        var fifth = go.AddComponent<Part>();
        Assert.Equal(new Component[] { go.transform, first, second, third, fourth, fifth }, go.GetComponents<Component>());

        EngineObject.DestroyImmediate(second);
        EngineObject.DestroyImmediate(fifth);
        // An object has one transform, so adding a RectTransform replaces the plain one in its
        // place at the front instead of joining the end.
        var rect = go.AddComponent<RectTransform>();
        var sixth = go.AddComponent<Other>();

        Assert.Equal(new Component[] { rect, first, third, fourth, sixth }, go.GetComponents<Component>());
        Assert.Same(rect, go.transform);
        // Asking for the base type Transform finds the derived RectTransform.
        Assert.Same(rect, go.GetComponent<Transform>());
        Assert.Equal(new Component[] { first, third }, go.GetComponents<Part>());
        // The first Other was destroyed, so the search moves on to the next in order, ahead of the
        // sixth component.
        Assert.Same(fourth, go.GetComponent<Other>());

        // Taking the first one out leaves the transform in front and the rest in order.
        EngineObject.DestroyImmediate(first);
        Assert.Equal(new Component[] { rect, third, fourth, sixth }, go.GetComponents<Component>());
    }

    [Fact]
    public void AnObjectWithOnlyItsTransformFindsNothingElse()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        Assert.Equal(new Component[] { go.transform }, go.GetComponents<Component>());
        Assert.Null(go.GetComponent<Part>());
        Assert.Empty(go.GetComponents<Part>());
        var part = go.AddComponent<Part>();
        // Removing the last extra component must leave the object able to take a new one of the
        // same type.
        EngineObject.DestroyImmediate(part);
        Assert.Null(go.GetComponent<Part>());
        // Arguments are evaluated from left to right, so the new part is added before the lookup
        // runs.
        Assert.Same(go.AddComponent<Part>(), go.GetComponent<Part>());
    }
}
