namespace Kalvex.Platform.Tests.Application;

public class PlatformReferenceTests
{
    /// <summary>Besides .NET itself, the platform may use Aether's collision geometry and nothing else: no backend, no game.</summary>
    private const string Physics = "Aether.Physics2D";

    [Fact]
    public void ThePlatformReferencesOnlyDotNetAndThePhysicsLibrary()
    {
        var references = typeof(Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.Contains(Physics, references);
        var others = references.Where(name => name != Physics && !IsDotNet(name)).ToList();
        Assert.True(others.Count == 0, "the platform references " + string.Join(", ", others));
    }

    private static bool IsDotNet(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);
}
