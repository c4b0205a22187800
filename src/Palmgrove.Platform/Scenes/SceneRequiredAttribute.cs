namespace Palmgrove.Platform.Scenes;

/// <summary>
/// Marks an editor-set reference field (or property) of a component that every scene holding the component must set (a
/// list must hold at least one entry); <see cref="SceneWiringCheck"/> reports the field when it is empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneRequiredAttribute : Attribute
{
}
