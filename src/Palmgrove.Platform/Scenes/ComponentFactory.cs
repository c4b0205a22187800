/*
 * Makes a component by storing its owner in the World's ConstructingOwner while the constructor
 * runs, where Component's constructor reads it. Both overloads restore the previous value in a
 * finally block, so a constructor that throws, or adds another component, leaves the outer owner
 * in place.
 */
namespace Palmgrove.Platform.Scenes;

// Components are made with their object already set, so field initialisers and constructors may use it.
internal static class ComponentFactory
{
    public static T Create<T>(GameObject owner) where T : Component, new()
    {
        var objects = owner.world.Objects;
        var previous = objects.ConstructingOwner;
        objects.ConstructingOwner = owner;
        try
        {
            return new T();
        }
        finally
        {
            objects.ConstructingOwner = previous;
        }
    }

    public static Component Create(Type type, GameObject owner)
    {
        // Only Transform itself is refused; a concrete type derived from it passes.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }
        var objects = owner.world.Objects;
        var previous = objects.ConstructingOwner;
        objects.ConstructingOwner = owner;
        try
        {
            return (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"{type.Name} could not be made."));
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what a constructor throws; callers get the inner exception instead.
            throw ex.InnerException;
        }
        finally
        {
            objects.ConstructingOwner = previous;
        }
    }
}
