using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CatapultKeep.Platform;

/// <summary>
/// The few pieces of Jitter's own step that the kinematic entries call directly, so that the
/// shapes behind an entry meet the rest of the world through exactly the code Jitter would run
/// for them: its pair test (<c>Detect</c>) and its swept-contact candidate test
/// (<c>FindCcdHit</c>), the list of the swept queries under way, and a shape's body link and
/// its body's shape list. Bound to Jitter2 2.13's private names: a Jitter update that renames
/// them fails the physics tests at their first use, not silently.
/// </summary>
internal static class JitterInternals
{
    private const string CcdQuery = "Jitter2.World+CcdQuery, Jitter2";

    /// <summary>Jitter's narrow phase for one pair of shapes: broad-phase filter, MPR/EPA, the narrow-phase filter and the contact registration.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Detect")]
    public static extern void Detect(World world, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB);

    /// <summary>Jitter's test of one candidate for a swept shape's query: filters, speeds, the sweep, and the hit kept for that query.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindCcdHit")]
    public static extern void FindCcdHit(World world, [UnsafeAccessorType(CcdQuery)] object query, IDynamicTreeProxy proxy);

    /// <summary>The shape a swept query is for, or null while the query is not in use (read through a delegate made once).</summary>
    public static readonly Func<object, RigidBodyShape?> QueryShape = MakeQueryShapeReader();

    /// <summary>The world's swept queries (one list for the world's life), sorted by their shape's id while a pass is under way.</summary>
    public static IList CcdQueries(World world) =>
        (IList)(typeof(World).GetField("ccdQueries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world)
            ?? throw new MissingFieldException(nameof(World), "ccdQueries"));

    private static Func<object, RigidBodyShape?> MakeQueryShapeReader()
    {
        var type = typeof(World).Assembly.GetType("Jitter2.World+CcdQuery", throwOnError: true)!;
        var query = Expression.Parameter(typeof(object), "query");
        var field = Expression.Field(Expression.Convert(query, type), "Shape");
        return Expression.Lambda<Func<object, RigidBodyShape?>>(field, query).Compile();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    public static extern bool IsDiscoveringCcdContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    public static extern void SetRigidBody(RigidBodyShape shape, RigidBody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    public static extern ref List<RigidBodyShape> InternalShapes(RigidBody body);

    /// <summary>A body's contacts (the set Jitter adds every new arbiter of the body to).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    public static extern ref HashSet<Arbiter> InternalContacts(RigidBody body);

    /// <summary>The bodies a body touches or is joined to.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    public static extern ref List<RigidBody> InternalConnections(RigidBody body);

    /// <summary>A body's joints.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    public static extern ref HashSet<Jitter2.Dynamics.Constraints.Constraint> InternalConstraints(RigidBody body);

    /// <summary>
    /// Room in a body's contact set and connection list for <paramref name="contacts"/>, and in
    /// its joint set for <paramref name="joints"/>: each grows with every new neighbour, and the
    /// ground meets every unit and limb that lands.
    /// </summary>
    public static void ReserveContacts(RigidBody body, int contacts, int joints)
    {
        InternalContacts(body).EnsureCapacity(contacts);
        var connections = InternalConnections(body);
        connections.EnsureCapacity(contacts);
        InternalConstraints(body).EnsureCapacity(joints);
    }
}
