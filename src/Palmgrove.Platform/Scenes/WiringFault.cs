namespace Palmgrove.Platform.Scenes;

/// <summary>One gap the scene wiring check found: where it is and what is missing.</summary>
/// <param name="Scene">The scene the object was in.</param>
/// <param name="Object">The object's path from its root, parts joined by "/".</param>
/// <param name="Field">The component and field (or button event) at fault, as "Component.field".</param>
/// <param name="Problem">What is wrong, in a few words.</param>
public sealed record WiringFault(string Scene, string Object, string Field, string Problem)
{
    public override string ToString() => $"scene '{Scene}', object '{Object}', {Field}: {Problem}";
}
