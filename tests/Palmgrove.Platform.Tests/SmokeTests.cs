/*
 * Checks that the test assembly loads when the runner runs it.
 */
namespace Palmgrove.Platform.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(SmokeTests).Assembly);
}
