/*
 * Checks assemblies by reflection: the test assembly loads, and the game's assembly, reached
 * through StartMatch, has no class that declares nothing but constructors.
 */
using System.Reflection;
using Palmgrove.Game.Matches;

namespace Palmgrove.Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(SmokeTests).Assembly);

    // A class that declares nothing is a leftover: it builds, ships and does nothing.
    [Fact]
    public void NoClassOfTheGameIsAnEmptyShell()
    {
        // DeclaredOnly leaves out inherited members; with them, the methods of Object would make
        // an empty class look filled.
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var empty = typeof(StartMatch).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && !typeof(Attribute).IsAssignableFrom(t))
            .Where(t => t.GetMembers(Declared).All(m => m is ConstructorInfo))
            .Select(t => t.FullName);
        Assert.Empty(empty);
    }
}
