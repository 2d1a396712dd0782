using System.Reflection;
using Jitter2;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// The kinematic entries call into Jitter's private step code and keep shapes off their body's
/// list, which holds only while Jitter touches that list where it did when this was written. A
/// renamed member fails at its first use; a changed use of the list would not fail at all, so an
/// update of Jitter stops here until the entries are checked against it.
/// </summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void The_entries_are_bound_to_the_Jitter_they_were_checked_against()
    {
        // The assembly's own version stays 2.0.0.0 across releases; the package's is in the informational one.
        string? version = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        Assert.True(version is not null && (version == "2.13.0" || version.StartsWith("2.13.0+", StringComparison.Ordinal)),
            $"Jitter2 is {version}: read JitterInternals and KinematicEntry against its World and RigidBody (every use of a body's shape list, Detect, FindCcdHit, the swept queries), "
            + "run the grouped and ungrouped differential tests, then move this version on.");
    }
}
