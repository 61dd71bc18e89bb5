/*
 * Loads each project's assembly by name and holds the references recorded in it against a table of
 * permitted ones, one test case per assembly.
 */
using System.Reflection;

namespace Kelvaro.Game.Tests;

/// <summary>The project references point one way, and only the backend sees raylib.</summary>
public sealed class ArchitectureTests
{
    public static TheoryData<string, string[]> AllowedReferences => new()
    {
        { "Kelvaro.Engine", [] },
        { "Kelvaro.Engine.Raylib", ["Kelvaro.Engine"] },
        { "Kelvaro.Game", ["Kelvaro.Engine"] },
        { "Kelvaro", ["Kelvaro.Engine", "Kelvaro.Engine.Raylib", "Kelvaro.Game"] },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void Projects_reference_only_what_they_may(string assemblyName, string[] allowed)
    {
        Assembly assembly = Assembly.Load(assemblyName);
        string[] ours = [.. assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Kelvaro", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
        // The check runs one way: a permitted reference may be absent, but one outside the list
        // fails. Kelvaro.Engine has an empty list, so a single Kelvaro reference there is enough
        // to fail.
        Assert.All(ours, n => Assert.Contains(n, allowed));
        bool seesRaylib = assembly.GetReferencedAssemblies().Any(a => a.Name!.StartsWith("Raylib", StringComparison.Ordinal));
        // Kelvaro may reference Kelvaro.Engine.Raylib and still must not reference the library
        // directly.
        if (assemblyName != "Kelvaro.Engine.Raylib")
        {
            Assert.False(seesRaylib, $"{assemblyName} must not reference raylib; only the backend does.");
        }
    }
}
